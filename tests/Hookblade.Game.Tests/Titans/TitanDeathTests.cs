/*
 * Follows a titan from the hit to its death and checks what the death leaves behind: control,
 * coins, the chase, colours and the ragdoll. The Kill helper goes straight from HitBegin to
 * GetKill, while the two cutscene tests call GetHit with the runner's animator, and in the second
 * the timeline's signal does the killing. The user's currency and the chasing titan are static, so
 * the tests that use them set them first.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Cutscenes;

namespace Hookblade.GameTests.Titans;

public sealed class TitanDeathTests
{
    private static readonly Vector3 Away = new(30f, 0f, 30f);

    /// <summary>
    /// Leaves out GetHit, so no cutscene starts and the effects of death can be read at once,
    /// without stepping the clock.
    /// </summary>
    private static void Kill(Titan titan)
    {
        titan.HitBegin();
        titan.GetKill();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_kill_cutscene_plays_with_the_runner_bound_to_the_first_player_track_only(int playerTracks)
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", Away, TitanWorld.Kind(), cutscene: TitanWorld.KillCutscene(playerTracks: playerTracks)));
        var runner = world.Runner.Movement.animator!;

        titan.HitBegin();
        titan.GetHit(runner);

        var director = titan.director!;
        Assert.True(director.IsPlaying);
        var tracks = director.Asset!.Tracks.OfType<AnimationTrack>().Where(t => t.Name == Titan.PlayerTrackName).ToList();
        Assert.Equal(playerTracks, tracks.Count);
        // The expected list holds the runner for index 0 and null after it: empty for no tracks,
        // [runner] for one, [runner, null] for two.
        Assert.Equal(tracks.Select((t, i) => i == 0 ? runner : null), tracks.Select(director.GetBinding));
        // The titan's own track was bound in AddTitan, and its cue at 0 s plays Fall.
        Assert.True(titan.animator!.GetCurrentState().IsName("Fall"));
    }

    [Theory]
    [InlineData(2f, 0.7f)]   // hands back once past 0.7 s
    [InlineData(0.3f, 0.3f)] // or once the cutscene is over
    public void Control_comes_back_a_frame_after_the_cutscene_passes_0_7_seconds_or_stops(float length, float handBack)
    {
        Titan titan = null!;
        // The kill signal at 0.1 s comes before both hand-back times, so the titan is already dead
        // when control returns, even in the 0.3 s cutscene.
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", Away, TitanWorld.Kind(), cutscene: TitanWorld.KillCutscene(length, killAt: 0.1f)));
        var movement = world.Runner.Movement;
        // The test sets the attacking runner's state by hand. With InControl left true, the wait
        // below would be met at once and prove nothing.
        movement.InControl = false;
        world.Player.CurrentState = PlayerController.State.Attack;
        var start = world.Engine.Clock.Time;

        titan.HitBegin();
        titan.GetHit(movement.animator!);
        Assert.True(world.Runner.Game.Host.RunUntil(() => movement.InControl, 2f));

        // The extra 0.07 s leaves room for whole frames: the long cutscene must hand back between
        // 0.7 and 0.77 s, the short one between 0.3 and 0.37 s.
        Assert.InRange(world.Engine.Clock.Time - start, handBack, handBack + 0.07f);
        Assert.Equal(PlayerController.State.Moving, world.Player.CurrentState);
        Assert.True(titan.IsDead, "the cutscene's signal killed it");
    }

    [Fact]
    public void The_last_titans_coins_are_in_the_reward_of_the_level_its_death_completes()
    {
        Titan first = null!;
        Titan last = null!;
        using var world = new TitanWorld(w =>
        {
            first = w.AddTitan("First", Away, TitanWorld.Kind(), coins: 2);
            last = w.AddTitan("Last", -Away, TitanWorld.Kind(), coins: 5);
        });
        var deaths = 0;
        last.onDeath += () => deaths++;
        // The user is static, so money left from elsewhere would spoil the sums below.
        User.user.currency = 0;

        Kill(first);
        // The first death pays nothing yet; its two coins are credited together with the last
        // titan's five when the level completes.
        Assert.Equal(0, User.user.currency);
        Kill(last);

        Assert.Equal(7 * Coin.value, User.user.currency);
        Assert.Equal(1, deaths);
        world.Runner.StepSeconds(0.5f);
        // The coins are credited while their objects still exist: half a second later all seven
        // lie at the root of the scene.
        Assert.Equal(7, world.Engine.Scenes.ActiveScene.Roots.Count(r => r.Name == "Coin"));
    }

    [Fact]
    public void A_chasing_titan_frees_the_chase_when_it_dies()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", Away, TitanWorld.Kind()));
        // Set directly, because the default Kind does not chase and would not claim this by
        // itself.
        Titan.titanFollowingPlayer = titan;

        Kill(titan);

        Assert.Null(Titan.titanFollowingPlayer);
    }

    [Fact]
    public void The_body_flashes_returns_and_fades_to_its_death_colours_alone()
    {
        Titan titan = null!;
        Titan other = null!;
        using var world = new TitanWorld(w =>
        {
            titan = w.AddTitan("Titan", Away, TitanWorld.Kind());
            other = w.AddTitan("Other", -Away, TitanWorld.Kind());
        });
        var initial = world.SharedBodyMaterial.Color;
        var material = titan.meshTitan!.Material!;
        var samples = new List<Color>();

        Kill(titan);
        // The steps add up, so the samples fall about 0.04, 0.24 and 1.54 s after the kill: during
        // the flash, back near the first colour, and after the fade. The first two tolerances are
        // wide because the colour is still moving then.
        foreach (var seconds in new[] { 0.04f, 0.2f, 1.3f })
        {
            world.Runner.StepSeconds(seconds);
            samples.Add(material.Color);
        }

        Near(titan.colorImpactTitan[0], samples[0], 0.25f);
        Near(initial, samples[1], 0.2f);
        Near(titan.colorDeathTitan[0], samples[2], 0.02f);
        Near(titan.colorDeathTitan[1], material.Emission, 0.02f);
        Assert.Same(world.SharedBodyMaterial, other.meshTitan!.DrawnMaterial);
        // The shared material must keep its colour, or a death would tint the other titans as
        // well.
        Assert.Equal(initial, world.SharedBodyMaterial.Color);
    }

    [Fact]
    public void The_ragdoll_is_pushed_forward_and_down_at_the_neck_only()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", Away, TitanWorld.Kind(), yaw: 90f));

        Kill(titan);

        var neck = titan.kneckBone!;
        // A yaw of 90 degrees turns forward to +x, so the push is about (141, -141, 0), with
        // length 200. It is compared before any step, so gravity has not yet changed the velocity.
        var push = Vector3.Normalize(new Vector3(1f, -1f, 0f)) * 200f;
        Assert.True(Vector3.Distance(push, neck.Velocity) < 1f, $"{neck.Velocity}");
        Assert.All(titan.bones.Where(b => b != neck), b => Assert.True(b.Velocity.Length() < 1f));
        // The reverse of set-up: the bones become dynamic, and the solid collider and the animator
        // are switched off.
        Assert.All(titan.bones, b => Assert.False(b.IsKinematic));
        Assert.False(titan.solidColliders[0].Enabled);
        Assert.False(titan.animator!.Enabled);
    }

    [Fact]
    public void A_titan_destroyed_after_the_level_run_is_gone_does_nothing()
    {
        Titan titan = null!;
        using var world = new TitanWorld(w => titan = w.AddTitan("Titan", Away, TitanWorld.Kind()));

        // The run goes first, so the titan's own teardown finds no level run. It must neither
        // throw nor bring a new Game into being.
        world.Run.Object.Destroy();
        titan.Object.Destroy();

        Assert.False(Game.HasInstance());
    }

    /// <summary>
    /// Compares the largest difference among red, green and blue and ignores alpha. Against red (1,
    /// 0, 0), a colour of (0.8, 0.1, 0) is 0.2 off and passes a tolerance of 0.25.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance)
    {
        var d = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)), MathF.Abs(expected.B - actual.B));
        Assert.True(d <= tolerance, $"expected about {expected}, got {actual}");
    }
}
