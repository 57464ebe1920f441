/*
 * Plays scenes headless through SoundLevel and compares the recorded sound starts and live voices
 * with what the game did in the same frames. A test settles the scene, often clears the recording
 * so that only its own event counts, triggers the event, and steps the host until the sounds are
 * due. Starts give the history, with time, frame, pitch and gain, while Playing gives the voice as
 * it is now, which is what fades and pauses are read from. The player, game and tower are reached
 * through static instances, so each test opens its own level and disposes it.
 */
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
    /// <summary>
    /// Length of one frame at 60 a second, used as the unit of timing tolerance: two frames either
    /// side is about 0.033 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_throw_from_the_ground_sounds_at_the_hop_bites_as_the_pull_starts_and_the_rope_fades_out_when_it_ends()
    {
        using var level = new SoundLevel();
        var player = level.Player;
        var movement = player.GetComponent<PlayerMovementController>()!;
        // Stops the runner's own running, so the throw starts from a standstill and the settling
        // second adds no stray sounds.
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
                // Counts the checks made while the pull is on. Gains are gathered only after the
                // pull has begun and ended again, so the list holds the fade alone. A voice that
                // is gone reads as 0, and that closes the loop.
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
        // The hook flies for about 0.2 s, so with two frames of slack the bite must come 0.167 to
        // 0.233 s after the hop.
        Assert.InRange(bite.Time - hop.Time, 0.2f - (2 * Frame), 0.2f + (2 * Frame));
        Assert.True(rope.Loop);
        Assert.InRange(rope.Frame - bite.Frame, 0, 1);
        Assert.True(pulledFor > 10, $"pulled for {pulledFor} frames");

        // A fade of a few frames, not a cut, and gone within a fifth of a second.
        Assert.InRange(ropeGains.Count, 4, 13);
        // Equal to its own descending sort, so the gain never rises during the fade; equal
        // neighbours are allowed.
        Assert.Equal(ropeGains.OrderDescending(), ropeGains);

        Assert.True(level.RunUntilHeard(SoundNames.land, 4f));
        // Runs on past the first landing so that a stuttered second one would be recorded. With a
        // single landing there are no pairs and the check below passes.
        level.Host.StepSeconds(1f);
        var lands = level.Starts(SoundNames.land);
        Assert.All(lands.Zip(lands.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time > 0.2f, "landings a moment apart"));
    }

    [Fact]
    public void Titans_step_twice_a_stride_as_the_hips_drop_onto_the_foot_and_the_bigger_titan_sounds_lower()
    {
        // Level 2 has a walker and a smaller one.
        using var level = new SoundLevel(level: 2);
        // Sorted by size, so the first is the smallest and the last the largest. The sizes must
        // differ, because further down a step is matched to its titan by pitch alone.
        var titans = level.Titans.OrderBy(t => t.Transform.LocalScale.Z).ToArray();
        Assert.True(titans[^1].Transform.LocalScale.Z > titans[0].Transform.LocalScale.Z, "level 2 has titans of two sizes");
        foreach (var titan in titans)
        {
            SoundLevel.WalkInPlace(titan);
        }

        level.Host.StepSeconds(1f);
        level.Audio.Clear();
        // One table per titan, from frame number to hip height, so a recorded step can be looked
        // up by the frame it started in. The recording was cleared just before, so the steps fall
        // within the frames sampled here.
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
        var owned = 0;
        for (var i = 0; i < titans.Length; i++)
        {
            var pitch = TitanSounds.SizePitch(titans[i].Transform.LocalScale.Z);
            // A recorded start does not say who made it. The pitch that SizePitch gives for this
            // titan's scale serves as its signature, with a small tolerance for float error.
            var own = steps.Where(s => MathF.Abs(s.Pitch - pitch) < 1e-4f).ToArray();
            owned += own.Length;
            Assert.InRange(own.Length, 4, 6);
            // Two feet share one walk cycle, so neighbouring steps of a titan lie half a cycle
            // apart, give or take two frames.
            Assert.All(own.Zip(own.Skip(1)), pair => Assert.InRange(pair.Second.Time - pair.First.Time, (TitanAnimations.WalkCycle / 2f) - (2 * Frame), (TitanAnimations.WalkCycle / 2f) + (2 * Frame)));

            var low = hips[i].Values.Min();
            var range = hips[i].Values.Max() - low;
            // The hips must be in the lowest fifth of their travel: with a low of 5 and a range of
            // 0.5, a step is accepted up to a height of 5.1.
            Assert.All(own, s => Assert.True(hips[i][s.Frame] <= low + (0.2f * range), $"titan {i} stepped with its hips {hips[i][s.Frame] - low} above their lowest, of {range}"));
        }

        // Every step heard is one of the two titans' own.
        Assert.Equal(steps.Length, owned);
        Assert.True(TitanSounds.SizePitch(titans[^1].Transform.LocalScale.Z) < TitanSounds.SizePitch(titans[0].Transform.LocalScale.Z));
    }

    [Fact]
    public void A_titans_slam_at_the_runner_sounds_as_its_dust_is_thrown_up()
    {
        using var level = new SoundLevel(level: 3);
        var hunter = level.Titans.Single(t => t.Object.Name.Contains("hunter", StringComparison.Ordinal));
        var player = level.Player;
        player.run = false;
        var spot = new SceneObject("Spot");
        // Twelve units ahead of the hunter and turned the same way, so a runner placed here is in
        // front of the titan with its back to it.
        spot.Transform.Position = hunter.Transform.Position + (hunter.Transform.Forward * 12f) + new Vector3(0f, 1.1f, 0f);
        spot.Transform.Rotation = hunter.Transform.Rotation;
        player.SetTransform(spot.Transform);

        var dustFrame = -1;
        Assert.True(level.Host.RunUntil(
            () =>
            {
                // Keeps only the first frame in which the dust object is seen among the scene's
                // roots; later checks leave the number alone.
                if (dustFrame < 0 && level.Engine.Scenes.ActiveScene.Roots.Any(r => r.Name == TitanRigBuilder.GroundHitName && r.IsAlive()))
                {
                    dustFrame = level.Engine.Clock.FrameCount;
                }

                return dustFrame >= 0;
            },
            15f));
        // The slam may start up to two frames after the dust, so the run goes a little further
        // before the recording is read.
        level.Host.Step(5);

        var slam = Assert.Single(level.Starts(SoundNames.titanSlam));
        Assert.InRange(slam.Frame - dustFrame, -2, 2);
        Assert.Equal(TitanSounds.SizePitch(hunter.Transform.LocalScale.Z), slam.Pitch, 4);
    }

    [Fact]
    public void A_kill_strikes_once_the_titan_falls_and_its_coins_chime_one_at_a_time_climbing_in_pitch()
    {
        using var level = new SoundLevel();
        var titan = level.Titans[0];
        var player = level.Player;
        player.run = false;
        // One step before clearing, so sounds begun by the opening of the level do not count as
        // part of the kill.
        level.Host.Step();
        level.Audio.Clear();

        // The kill is a routine that advances as the host steps, so its result has to be waited
        // for. The six seconds after the death leave time for the fall and the coin burst.
        player.StartRoutine(player.KillTitan(titan));
        Assert.True(level.Host.RunUntil(() => titan.IsDead, 4f));
        level.Host.StepSeconds(6f);

        var strike = Assert.Single(level.Starts(SoundNames.swordStrike));
        var fall = Assert.Single(level.Starts(SoundNames.titanFall));
        Assert.InRange(fall.Time - strike.Time, 1f, 1.8f);

        var chimes = level.Starts(SoundNames.coinPickup);
        // Not every coin needs a chime of its own: at least three are wanted, and no more than the
        // titan launches.
        Assert.InRange(chimes.Length, 3, titan.CoinLauncher!.coinAmount);
        // Dropping repeats of a frame must leave the count unchanged, so no two chimes start
        // together.
        Assert.Equal(chimes.Length, chimes.DistinctBy(c => c.Frame).Count());
        Assert.All(chimes, c => Assert.True(c.Gain < 0.5f, $"a chime at gain {c.Gain}"));
        Assert.True(chimes[0].Pitch == 1f, $"the burst starts at pitch {chimes[0].Pitch}");
        // Each chime must be higher than the one before until the pitch reaches its ceiling of 2,
        // where it may repeat: 1.9, 2, 2 passes, while 1.5, 1.5 fails.
        Assert.All(chimes.Zip(chimes.Skip(1)), pair => Assert.True(pair.Second.Pitch > pair.First.Pitch || pair.Second.Pitch == 2f, $"{pair.First.Pitch} then {pair.Second.Pitch}"));
        // By the end of the burst the count on show has caught up with the coins really owned.
        Assert.Equal(player.realCoins, player.uiCoins);
    }

    [Fact]
    public void Each_blow_on_the_runner_hurts_and_the_last_one_is_followed_by_its_death_and_the_defeat_sting()
    {
        using var level = new SoundLevel();
        var player = level.Player;
        player.run = false;
        level.Host.StepSeconds(0.5f);
        level.Audio.Clear();

        // A blow while the runner reels from the last one does not land.
        var landed = 0;
        // Up to ten tries, as some may be ignored. A blow counts as landed only if health fell
        // across it, and the loop stops once health is gone.
        for (var i = 0; i < 10 && player.Health > 0f; i++)
        {
            var health = player.Health;
            level.Stomp(level.Titans[0]);
            landed += player.Health < health ? 1 : 0;
            level.Host.StepSeconds(0.6f);
        }

        level.Host.StepSeconds(1f);
        // Four landed blows take the runner from full health to death; a change in damage or
        // starting health shows up here.
        Assert.Equal(4, landed);
        var hurts = level.Starts(SoundNames.playerHurt);
        Assert.Equal(landed, hurts.Length);
        var death = Assert.Single(level.Starts(SoundNames.playerDeath));
        // The death cry waits about 0.4 s after the last hurt, so the two do not cover each other.
        Assert.InRange(death.Time - hurts[^1].Time, 0.35f, 0.45f);
        var sting = Assert.Single(level.Starts(SoundNames.defeat));
        Assert.True(sting.Time >= death.Time);
        Assert.Empty(level.Starts(SoundNames.victory));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_ends_on_its_sting_heard_the_same_anywhere_and_each_broken_stone_of_the_tower_is_heard(bool won)
    {
        using var level = new SoundLevel();
        level.Host.StepSeconds(0.5f);
        level.Audio.Clear();
        var tower = ProtectObjective.instance!;
        // Read before anything breaks, so the loop bound and the expected number of break sounds
        // stay the same figure whatever DestroyPart does to the health.
        var parts = tower.health;

        if (won)
        {
            Game.Instance.LevelCompleted();
        }
        else
        {
            // Blows on the tower come a titan's swing apart.
            for (var i = 0; i < parts; i++)
            {
                tower.DestroyPart();
                level.Host.StepSeconds(1.5f);
            }
        }

        level.Host.Step();
        var sting = Assert.Single(level.Starts(won ? SoundNames.victory : SoundNames.defeat));
        Assert.Empty(level.Starts(won ? SoundNames.defeat : SoundNames.victory));
        // Full gain and centred pan, compared exactly: the sting must not be weakened or shifted
        // by distance or direction.
        Assert.Equal((1f, 0f), (sting.Gain, sting.Pan));
        Assert.Equal(won ? 0 : parts, level.Starts(SoundNames.towerBreak).Length);
    }

    [Fact]
    public void A_button_clicks_as_it_squashes_and_a_press_it_ignores_is_silent()
    {
        using var level = new SoundLevel(GameMain.sceneMainMenu);
        level.Host.StepSeconds(0.5f);
        // Roots without a button give null here, and First passes over them.
        var button = level.Engine.Scenes.ActiveScene.Roots
            .Select(r => r.GetComponentInChildren<UIGenericButton>())
            .First(b => b is not null)!;

        // Both presses come with no frame between them, so the second meets a button still busy
        // with the first and must add no click.
        button.ButtonDown();
        button.ButtonDown();
        level.Host.Step();

        var click = Assert.Single(level.Starts(SoundNames.buttonPress));
        Assert.Equal((1f, 0f), (click.Gain, click.Pan));
    }

    [Fact]
    public void The_menu_and_tutorial_share_a_calm_loop_and_a_level_crosses_over_to_its_own_in_the_music_group()
    {
        using var level = new SoundLevel(GameMain.sceneMainMenu);
        var menu = Assert.Single(level.Starts(SoundNames.menuMusic));
        Assert.True(menu.Loop);
        level.Host.StepSeconds(2f);
        // SoundLevel sets the music volume to 1, so a gain of exactly 1 means the fade-in is
        // complete.
        Assert.Equal(1f, level.Playing(SoundNames.menuMusic)!.Mix.Gain);

        Global.Instance.gameMain.GoToTutorial();
        level.Host.StepSeconds(1f);
        // Still one start since the menu opened, so the loop was carried across the scene change
        // and not begun again.
        Assert.Single(level.Starts(SoundNames.menuMusic));
        Assert.NotNull(level.Playing(SoundNames.menuMusic));

        GameMain.Instance.GoToLevel(1);
        level.Host.StepSeconds(0.5f);
        var driving = Assert.Single(level.Starts(SoundNames.levelMusic));
        Assert.True(driving.Loop);
        // Half a second into the crossfade both loops must be heard, neither of them at full gain.
        var calm = level.Playing(SoundNames.menuMusic)!.Mix.Gain;
        Assert.InRange(calm, 0.01f, 0.9f);
        Assert.InRange(level.Playing(SoundNames.levelMusic)!.Mix.Gain, 0.1f, 0.99f);
        // A whole crossfade on top of the half second already run, so the old voice must be gone
        // and the new one at full.
        level.Host.StepSeconds(MusicPlayer.CrossfadeSeconds);
        Assert.Null(level.Playing(SoundNames.menuMusic));
        Assert.Equal(1f, level.Playing(SoundNames.levelMusic)!.Mix.Gain);

        // The loop follows the music volume and not the effects'.
        level.Engine.Audio.EffectsVolume = 0.2f;
        // The two volumes differ so the result tells them apart: 0.5 is the music volume alone,
        // 0.2 would be the effects' and 0.1 both multiplied.
        level.Engine.Audio.MusicVolume = 0.5f;
        level.Host.Step();
        Assert.Equal(0.5f, level.Playing(SoundNames.levelMusic)!.Mix.Gain, 4);
    }

    [Fact]
    public void Stopping_the_game_clock_pauses_the_rope_and_the_footfalls_and_keeps_the_music_then_both_go_on()
    {
        using var level = new SoundLevel();
        var player = level.Player;
        var movement = player.GetComponent<PlayerMovementController>()!;
        player.run = false;
        // The titans walk in place so that there are footfalls to fall silent when the clock
        // stops.
        foreach (var titan in level.Titans)
        {
            SoundLevel.WalkInPlace(titan);
        }

        var wall = level.NearestHookable();
        player.Hook(wall.Transform.Position, -player.Transform.Forward, wall.Transform);
        Assert.True(level.Host.RunUntil(() => movement.hooking, 1f));

        // Held on the rope: the pull goes on sounding without arriving.
        movement.InControl = false;
        level.Host.StepSeconds(1f);
        // The voice object is kept so the end of the test can tell a resumed rope from a newly
        // started one.
        var rope = level.Playing(SoundNames.ropePull)!;
        level.Engine.Clock.TimeScale = 0f;
        // One frame for the stopped clock to take effect before the footfalls are counted; the
        // three seconds after it must add none.
        level.Host.Step();
        var steps = level.Starts(SoundNames.titanStep).Length;
        level.Host.StepSeconds(3f);

        Assert.True(rope.Paused);
        Assert.Equal(steps, level.Starts(SoundNames.titanStep).Length);
        var music = level.Playing(SoundNames.levelMusic)!;
        Assert.False(music.Paused);
        // The music plays on but quieter. At full music volume its gain is the pause scale itself.
        Assert.Equal(AudioSystem.PausedMusicScale, music.Mix.Gain, 4);

        level.Engine.Clock.TimeScale = 1f;
        level.Host.StepSeconds(2f);
        Assert.False(rope.Paused);
        Assert.Same(rope, level.Playing(SoundNames.ropePull));
        Assert.True(level.Starts(SoundNames.titanStep).Length > steps);
    }
}
