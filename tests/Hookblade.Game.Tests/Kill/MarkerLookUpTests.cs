using System.Numerics;
using Hookblade.Platform;

namespace Hookblade.GameTests.Kill;

/// <summary>Close behind a titan, the view tilts up after its marker when it rides over the top of the screen, and only then.</summary>
public sealed class MarkerLookUpTests
{
    // Six units off, with the view tilted down, the weak spot 7.3 up stands near the top of the screen.
    [Theory]
    [InlineData(0f, false, true)]    // its back to the runner, no finger down: the view follows the marker up
    [InlineData(0f, true, false)]    // a finger on the screen steers: the view is the player's
    [InlineData(180f, false, false)] // face to face: no marker shows, nothing to follow
    public void The_view_tilts_up_to_a_showing_marker_ahead_only_while_no_finger_steers(float yaw, bool fingerDown, bool tilts)
    {
        using var kill = new KillWorld(("Titan", new Vector3(0f, 0f, 6f), yaw));
        var rig = kill.Runner.Rig;
        rig.finalRotation = new Vector3(15f, 0f, 0f);
        if (fingerDown)
        {
            kill.Runner.Input.PressPointer(new Vector2(20f, 20f));
        }

        kill.Runner.StepSeconds(1.5f);

        var height = kill.World.Engine.Screen.Height;
        var marker = kill.Runner.ScreenPoint(kill[0].LookAtDeath!.Position).Y;
        Assert.True(tilts == (marker <= height * 0.75f), $"marker at {marker} of {height}, pitch {rig.finalRotation.X}, cam {rig.cam!.Transform.Position} runner {kill.Player.Transform.Position}");
        Assert.Equal(tilts, CameraController.SignedAngle(rig.finalRotation.X) < 15f);
    }
}
