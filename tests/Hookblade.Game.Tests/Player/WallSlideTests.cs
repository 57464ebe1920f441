/*
 * Drives a simulated player against boxes and judges the motion by position alone. The first test
 * runs it at a wall from several angles and measures the speed along the wall. The second starts
 * it off the centre of a turned or tilted block and requires it to pass.
 */
using System.Numerics;
using Hookblade.Platform;

namespace Hookblade.GameTests.Player;

public sealed class WallSlideTests
{
    private const float Speed = 8f;

    [Theory]
    [InlineData(30f, 0.97f, 1.001f)]
    [InlineData(60f, 0.97f, 1.001f)]
    [InlineData(80f, 0.25f, 0.5f)]
    [InlineData(90f, 0f, 0.01f)]
    public void A_run_into_a_wall_slides_along_it_keeping_its_speed_unless_nearly_head_on(float degreesOffWall, float least, float most)
    {
        using var rig = new PlayerRig(buildLevel: r => r.Box("Wall", new Vector3(0f, 3f, 3f), new Vector3(200f, 6f, 1f), GameLayers.Solid));
        var angle = degreesOffWall * Rotations.Deg2Rad;
        // The wall runs along X, so the cosine is the part along it: at 60 degrees that is 0.5,
        // yet at least 0.97 of full speed is expected.
        rig.Walk = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        rig.Step(100);
        var x = rig.Player.Position.X;
        rig.Step(50);

        var along = (rig.Player.Position.X - x) / (50 * Clock.FixedDeltaTime);
        Assert.InRange(along / Speed, least, most);
        Assert.InRange(rig.Player.Position.Z, 1.9f, 2f);
    }

    [Theory]
    [InlineData(1.8f, 0f, 0f, 0f)]
    [InlineData(-1.8f, 0f, 0f, 0f)]
    [InlineData(0.5f, 6f, 45f, 4f)]
    [InlineData(0.5f, 8f, 20f, 0f)]
    [InlineData(0.5f, -8f, 20f, 0f)]
    [InlineData(0.5f, 0f, 20f, -8f)]
    public void A_run_at_a_block_off_its_middle_gets_round_it_whether_its_faces_lean_out_or_in(float offset, float pitch, float yaw, float roll)
    {
        using var rig = new PlayerRig(
            new Vector3(offset, 1.02f, 0f),
            r => r.Box("Rock", new Vector3(0f, 0.9f, 5f), new Vector3(3f, 1.8f, 3f), GameLayers.Solid).Transform.Rotation = Rotations.FromEuler(pitch, yaw, roll));
        rig.Walk = Vector3.UnitZ;

        // At 8 units a second the straight path takes one second, leaving another for the detour.
        Assert.True(rig.Host.RunUntil(() => rig.Player.Position.Z > 8f, 2f), $"stuck at {rig.Player.Position}");
    }
}
