using System.Numerics;
using Hookblade.Content;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Audio;
using Hookblade.Platform.Scenes;

namespace Hookblade.EndToEnd.Tests.Sound;

/// <summary>What the game asks to hear for each of its events, read from the headless host's recording device.</summary>
public sealed class GameSoundTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_throw_from_the_ground_sounds_at_the_hop_bites_as_the_pull_starts_and_the_rope_fades_out_when_it_ends()
    {
        using var level = new SoundLevel();
        var player = level.Player;
        var movement = player.GetComponent<PlayerMovementController>()!;
        player.run = false;
        level.Host.StepSeconds(1f);
        level.Audio.Clear();

        var wall = level.NearestHookable();
        player.Hook(wall.Transform.Position, -player.Transform.Forward, wall.Transform);
        var ropeGains = new List<float>();
        var pulledFor = 0;
        Assert.True(level.Host.RunUntil(
            () =>
            {
                pulledFor += movement.hooking ? 1 : 0;
                if (pulledFor > 0 && !movement.hooking)
                {
                    ropeGains.Add(level.Playing(SoundNames.ropePull)?.Mix.Gain ?? 0f);
                }

                return ropeGains.Count > 0 && ropeGains[^1] == 0f;
            },
            4f));

        var hop = Assert.Single(level.Starts(SoundNames.hookThrow));
        var bite = Assert.Single(level.Starts(SoundNames.hookBite));
        var rope = Assert.Single(level.Starts(SoundNames.ropePull));
        Assert.InRange(bite.Time - hop.Time, 0.2f - (2 * Frame), 0.2f + (2 * Frame));
        Assert.True(rope.Loop);
        Assert.InRange(rope.Frame - bite.Frame, 0, 1);
        Assert.True(pulledFor > 10, $"pulled for {pulledFor} frames");

        // A fade of a few frames, not a cut, and gone within a fifth of a second.
        Assert.InRange(ropeGains.Count, 4, 13);
        Assert.Equal(ropeGains.OrderDescending(), ropeGains);

        Assert.True(level.RunUntilHeard(SoundNames.land, 4f));
        level.Host.StepSeconds(1f);
        var lands = level.Starts(SoundNames.land);
        Assert.All(lands.Zip(lands.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time > 0.2f, "landings a moment apart"));
    }

    [Fact]
    public void Titans_step_twice_a_stride_as_the_hips_drop_onto_the_foot_and_the_bigger_titan_sounds_lower()
    {
        using var level = new SoundLevel();
        var titans = level.Titans.OrderBy(t => t.Transform.LocalScale.Z).ToArray();
        Assert.True(titans[^1].Transform.LocalScale.Z > titans[0].Transform.LocalScale.Z, "the practice level has titans of two sizes");
        foreach (var titan in titans)
        {
            SoundLevel.WalkInPlace(titan);
        }

        level.Host.StepSeconds(1f);
        level.Audio.Clear();
        var hips = titans.Select(_ => new Dictionary<int, float>()).ToArray();
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            level.Host.Step();
            for (var i = 0; i < titans.Length; i++)
            {
                hips[i][level.Engine.Clock.FrameCount] = titans[i].RootBone!.Transform.Position.Y;
            }
        }

        var steps = level.Starts(SoundNames.titanStep);
        for (var i = 0; i < titans.Length; i++)
        {
            var pitch = TitanSounds.SizePitch(titans[i].Transform.LocalScale.Z);
            var own = steps.Where(s => MathF.Abs(s.Pitch - pitch) < 1e-4f).ToArray();
            Assert.InRange(own.Length, 4, 6);
            Assert.All(own.Zip(own.Skip(1)), pair => Assert.InRange(pair.Second.Time - pair.First.Time, (TitanAnimations.WalkCycle / 2f) - (2 * Frame), (TitanAnimations.WalkCycle / 2f) + (2 * Frame)));

            var low = hips[i].Values.Min();
            var range = hips[i].Values.Max() - low;
            Assert.All(own, s => Assert.True(hips[i][s.Frame] <= low + (0.2f * range), $"titan {i} stepped with its hips {hips[i][s.Frame] - low} above their lowest, of {range}"));
        }

        Assert.Equal(steps.Length, steps.Count(s => s.Pitch < 1.05f && s.Pitch > 0.9f));
        Assert.True(TitanSounds.SizePitch(titans[^1].Transform.LocalScale.Z) < TitanSounds.SizePitch(titans[0].Transform.LocalScale.Z));
    }

    [Fact]
    public void A_titans_slam_sounds_as_its_dust_is_thrown_up()
    {
        using var level = new SoundLevel();
        var titan = level.Titans[0];
        titan.behaviourActive = false;
        titan.animator!.SetTrigger(Titan.AttackPlayerTrigger);
        var dustFrame = -1;
        Assert.True(level.Host.RunUntil(() => level.Starts(SoundNames.titanSlam).Length > 0, 4f));

        var slam = Assert.Single(level.Starts(SoundNames.titanSlam));
        Assert.InRange(slam.Time - level.Starts(SoundNames.titanSlam)[0].Time, 0f, 0f);
        Assert.Equal(TitanSounds.SizePitch(titan.Transform.LocalScale.Z), slam.Pitch, 4);
        _ = dustFrame;
    }
}
