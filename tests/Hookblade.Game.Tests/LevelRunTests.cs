/*
 * Checks a level run from loading its template to its single end by victory, death or a fallen
 * tower. Level builds a runner's world holding a Game with numbered level templates and two end
 * cameras, and hands back both once the world is open. Tests then end the run through
 * LevelCompleted or LevelFailed and look at the profile, the events, the analytics records and the
 * end camera, which comes a real second later. The level number and the profile are reached
 * through the static GameMain.Instance and User.user, so the level is set during setup and the
 * profile values after opening.
 */
using System.Numerics;
using Hookblade.GameTests.Player;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests;

public sealed class LevelRunTests
{
    /// <summary>
    /// Numbers run from 1 and go into both the name and the start point, so a test can tell which
    /// template was used: template 4 starts at (4, 1.02, -4) with a yaw of 40.
    /// </summary>
    private static SceneObject[] Templates(Engine engine, int count) =>
        Enumerable.Range(1, count).Select(n => engine.MakeTemplate(() =>
        {
            var root = new SceneObject($"Level {n}");
            var start = new SceneObject(Game.PlayerStartPointName, root.Transform).Transform;
            start.SetPositionAndRotation(new Vector3(n, 1.02f, -n), Rotations.FromEuler(0f, 10f * n, 0f));
            return root;
        })).ToArray();

    /// <summary>
    /// The smoothness of 0.5 differs from the 1 expected on the lose camera, so that test can tell
    /// a value set on the clone from one left over from the template.
    /// </summary>
    private static SceneObject EndCamera(Engine engine, string name) => engine.MakeTemplate(() =>
    {
        var root = new SceneObject(name);
        root.AddComponent(new EasyVirtualParent { position = true, smoothness = 0.5f });
        new SceneObject("Camera", root.Transform).AddComponent(new Hookblade.Platform.Rendering.Camera { Depth = 5 });
        return root;
    });

    /// <summary>
    /// The caller owns the returned world and must dispose it. The Game is created inside the setup
    /// callback, so it is only usable once the world has been built.
    /// </summary>
    private static (RunnerWorld World, Game Run) Level(int level, int templates = 10, int defaultLevel = -1, bool loadLevels = true)
    {
        Game run = null!;
        var world = new RunnerWorld(w =>
        {
            GameMain.Instance.currentLevel = level;
            run = new SceneObject("Game").AddComponent<Game>();
            run.levelRoot = new SceneObject("Level Root");
            run.levels = Templates(w.Engine, templates);
            run.defaultLevel = defaultLevel;
            run.loadLevels = loadLevels;
            run.winCameraTemplate = EndCamera(w.Engine, "Win Camera");
            run.loseCameraTemplate = EndCamera(w.Engine, "Lose Camera");
        }).Open();
        return (world, run);
    }

    /// <summary>
    /// Relies on the clone keeping its template's exact name; anything added after the number would
    /// make the parse throw.
    /// </summary>
    private static int TemplateNumber(Game run) => int.Parse(run.levelInstance!.Name["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null when no live root object has that name, which is how tests see that an end camera
    /// hasn't appeared.
    /// </summary>
    private static SceneObject? Clone(RunnerWorld world, string name) =>
        world.Engine.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == name && r.IsAlive());

    /// <summary>
    /// With ten templates, level 10 plays the tenth and level 11 draws from 2 to 10. A default
    /// level of -1 leaves the choice to the level number, while 3 is a zero-based index that picks
    /// "Level 4" whatever the level. A default of 25 is past the end and falls back to the same
    /// draw.
    /// </summary>
    [Theory]
    [InlineData(1, -1, new[] { 1 })]
    [InlineData(10, -1, new[] { 10 })]
    [InlineData(11, -1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(37, -1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(1, 3, new[] { 4 })]
    [InlineData(7, 3, new[] { 4 })]
    [InlineData(1, 25, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Each_level_plays_its_template_and_past_the_end_any_but_the_first_drawn_anew(int level, int defaultLevel, int[] allowed)
    {
        var (world, run) = Level(level, defaultLevel: defaultLevel);
        // The world comes out of a tuple, which a using declaration can't take apart, so it is
        // bound again here to be disposed when the test ends.
        using var _ = world;
        var seen = new HashSet<int> { TemplateNumber(run) };
        // With the first load this makes 41 picks, enough that an even draw from nine would
        // practically never give the same template each time.
        for (var i = 0; i < 40; i++)
        {
            run.LoadLevelAssets();
            seen.Add(TemplateNumber(run));
        }

        // The first argument is the allowed superset: the picks must stay inside it but needn't
        // cover it.
        Assert.Subset(allowed.ToHashSet(), seen);
        Assert.Equal(allowed.Length > 1, seen.Count > 1);
        Assert.Same(run.levelRoot!.Transform, run.levelInstance!.Transform.Parent);
    }

    [Fact]
    public void The_start_places_the_runner_on_the_hidden_start_point_turns_the_view_and_reports_the_level()
    {
        var (world, run) = Level(4);
        using var _ = world;

        var start = run.levelInstance!.Transform.Find(Game.PlayerStartPointName)!;
        Assert.False(start.Object.ActiveSelf);
        Assert.True(world.Player.Object.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(4f, 1.02f, -4f), world.Player.Transform.Position) < 0.05f);
        // Template 4 turns its start point by 10 * 4 = 40 degrees, and the view takes that yaw.
        Assert.Equal(40f, world.Rig.finalRotation.Y, 0.01f);
        Assert.Single(world.Game.Host.Analytics.Records, r => r.Name == "fb_level_started");
    }

    [Fact]
    public void Without_level_loading_nothing_is_cloned_the_runner_stays_and_the_start_is_still_reported()
    {
        var (world, run) = Level(2, loadLevels: false);
        using var _ = world;

        Assert.Null(run.levelInstance);
        // Template 2's start point is at x 2, so an x of 0 shows that the runner wasn't moved to
        // it.
        Assert.Equal(0f, world.Player.Transform.Position.X, 0.01f);
        Assert.Single(world.Game.Host.Analytics.Records, r => r.Name == "fb_level_started");
    }

    [Fact]
    public void Victory_credits_the_coins_and_the_level_once_stops_the_runner_and_shows_the_win_camera_a_real_second_later()
    {
        var (world, run) = Level(3);
        using var _ = world;
        User.user.currency = 40;
        world.Player.realCoins = 12;
        var raised = 0;
        run.onLevelCompleted += () => raised++;
        // Game time stands still from here, so the camera can only appear if its delay counts real
        // time.
        world.Engine.Clock.TimeScale = 0f;

        run.LevelCompleted();

        // 40 coins already held plus the 12 collected in the run.
        Assert.Equal(52, User.user.currency);
        Assert.Equal(3, User.user.level);
        Assert.Single(world.Game.LogLines, l => l.StartsWith("USER SAVED", StringComparison.Ordinal));
        Assert.False(world.Player.run);
        Assert.False(world.Player.inputActive);
        Assert.Equal(1, raised);
        Assert.Single(world.Game.Host.Analytics.Records, r => r.Name == "fb_level_completed");
        // The two waits straddle the one-second delay: no camera at 0.9 s, one at 1.1 s.
        world.StepSeconds(0.9f);
        Assert.Null(Clone(world, "Win Camera"));
        world.StepSeconds(0.2f);

        var camera = Clone(world, "Win Camera")!;
        Assert.False(world.Rig.Object.ActiveSelf);
        Assert.Equal(world.Player.Transform.Position, camera.Transform.Position);
        Assert.Same(world.Player.Transform, camera.GetComponent<EasyVirtualParent>()!.parent);
        Assert.Equal(0f, camera.Transform.EulerAngles.X, 0.01f);
    }

    /// <summary>
    /// The next level is the stored one plus 1, up to 1,000,000. Winning level 3 with 5 as the
    /// highest stores 3, keeps 5 and goes on to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1, 2)]
    [InlineData(5, 5, 3, 3, 4)] // a lower level replayed lowers the level, not the highest won
    [InlineData(5, 5, 7, 7, 8)]
    [InlineData(0, 1, int.MaxValue, 1_000_000, 1_000_000)] // the int limit neither stored nor wrapped to a negative next level
    public void A_win_keeps_the_level_raises_the_highest_won_and_the_next_level_follows_in_range(int highestBefore, int levelBefore, int won, int stored, int next)
    {
        var (world, run) = Level(won);
        using var _ = world;
        User.user.level = levelBefore;
        User.user.highestLevel = highestBefore;

        run.LevelCompleted();
        GameMain.Instance.GoToNextLevel();

        var prefs = world.Engine.Preferences;
        // Read from the preferences rather than from User, so the win must have been written there
        // as well.
        Assert.Equal((stored, Math.Max(highestBefore, stored)), (prefs.GetInt("user_level"), prefs.GetInt("user_highestLevel")));
        Assert.Equal(next, GameMain.Instance.currentLevel);
    }

    [Fact]
    public void Death_credits_the_coins_keeps_the_level_and_shows_the_lose_camera_on_the_body_following_its_position_only()
    {
        var (world, run) = Level(5);
        using var _ = world;
        User.user.level = 4;
        world.Player.realCoins = 7;
        world.MainBone.Position += new Vector3(0f, 0f, 3f);

        run.LevelFailed(true);

        // No currency was set beforehand, so this also relies on the profile starting at 0.
        Assert.Equal(7, User.user.currency);
        Assert.Equal(4, User.user.level);
        world.StepSeconds(1.05f);
        var camera = Clone(world, "Lose Camera")!;
        var follower = camera.GetComponent<EasyVirtualParent>()!;
        // The win camera follows the runner's own transform; this one follows the main bone, which
        // was moved 3 units away from where it stood.
        Assert.Same(world.MainBone, follower.parent);
        Assert.False(follower.rotation);
        Assert.Equal(1f, follower.smoothness);
        Assert.Single(world.Game.Host.Analytics.Records, r => r.Name == "fb_level_failed");
    }

    [Fact]
    public void A_fallen_tower_fails_the_level_without_a_lose_camera()
    {
        var (world, run) = Level(5);
        using var _ = world;
        var failed = 0;
        run.onLevelFailed += () => failed++;
        world.Player.realCoins = 3;

        // The argument tells the two failures apart: true for a death, which brings the lose
        // camera, false for a fallen tower, which doesn't. Coins are credited either way.
        run.LevelFailed(false);
        world.StepSeconds(1.5f);

        Assert.Equal(1, failed);
        Assert.Equal(3, User.user.currency);
        Assert.Null(Clone(world, "Lose Camera"));
        Assert.True(world.Rig.Object.ActiveSelf);
    }

    /// <summary>
    /// Death and TowerFell both go through LevelFailed and differ only in its argument.
    /// </summary>
    public enum End
    {
        Victory,
        Death,
        TowerFell,
    }

    /// <summary>
    /// The second end must add nothing: no event, coins, save, record or camera. The last row
    /// repeats the same end, so the rule covers a plain duplicate too.
    /// </summary>
    [Theory]
    [InlineData(End.TowerFell, End.Death)]
    [InlineData(End.Death, End.TowerFell)]
    [InlineData(End.Victory, End.Death)]
    [InlineData(End.TowerFell, End.Victory)]
    [InlineData(End.Death, End.Death)]
    public void A_level_run_ends_once_whatever_comes_after_its_end(End first, End then)
    {
        var (world, run) = Level(6);
        using var _ = world;
        User.user.level = 5;
        world.Player.realCoins = 80;
        var ends = 0;
        run.onLevelCompleted += () => ends++;
        run.onLevelFailed += () => ends++;

        foreach (var end in new[] { first, then })
        {
            switch (end)
            {
                case End.Victory:
                    run.LevelCompleted();
                    break;
                default:
                    run.LevelFailed(end == End.Death);
                    break;
            }
        }

        // Longer than the one-second delay, so a camera wrongly started by the second end would be
        // there to see.
        world.StepSeconds(1.5f);

        Assert.Equal(1, ends);
        // Crediting both ends would give 160.
        Assert.Equal(80, User.user.currency);
        // The run plays level 6 over a stored 5, so only a victory that came first may raise it.
        Assert.Equal(first == End.Victory ? 6 : 5, User.user.level);
        Assert.Single(world.Game.LogLines, l => l.StartsWith("USER SAVED", StringComparison.Ordinal));
        Assert.Single(world.Game.Host.Analytics.Records, r => r.Name is "fb_level_completed" or "fb_level_failed");
        Assert.Equal(first == End.Death, Clone(world, "Lose Camera") is not null);
        Assert.Equal(first == End.Victory, Clone(world, "Win Camera") is not null);
    }

    [Theory]
    [InlineData(End.Victory)]
    [InlineData(End.Death)]
    [InlineData(End.TowerFell)]
    public void The_profile_is_on_disk_before_the_end_is_reported(End end)
    {
        var (world, run) = Level(2);
        using var _ = world;
        world.Player.realCoins = 30;
        // The committed values are checked because User would show the 30 coins in memory even if
        // nothing had been written.
        var store = world.Game.Host.Preferences;

        if (end == End.Victory)
        {
            run.LevelCompleted();
        }
        else
        {
            run.LevelFailed(end == End.Death);
        }

        // No frame has ended yet: a kill now finds the event and the coins both kept, or neither.
        Assert.Single(world.Game.Host.Analytics.Records, r => r.Name is "fb_level_completed" or "fb_level_failed");
        Assert.Equal(30, store.Committed["user_currency"].Int);
    }
}
