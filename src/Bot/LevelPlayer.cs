using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Bot;

/// <summary>
/// Plays a level from what the screen shows: where the runner, the titans, their weak spots, the tower and
/// the walls are, and the camera that draws them. It picks a titan (the one nearest the tower once the tower
/// is at risk), runs round it outside its slam's reach to get behind it, and taps the weak spot where it is
/// drawn once behind and in hook range; far from where it is going it hooks a wall on the way. With no titan
/// standing it tours the level's walls.
/// </summary>
internal sealed class LevelPlayer
{
    /// <summary>How near the weak spot must be before the bot taps it.</summary>
    public const float WeakSpotRange = 45f;

    /// <summary>Degrees from a titan's facing beyond which the runner counts as behind it (the hook bites past 90).</summary>
    public const float BehindAngle = 110f;

    /// <summary>Degrees from a titan's facing within which the runner is in front of it.</summary>
    public const float FrontAngle = 80f;

    /// <summary>Room kept beyond a titan's body in front of it, where its slam lands.</summary>
    public const float SlamMargin = 8f;

    /// <summary>Walls nearer than this are not worth a hook; farther than this the pull is slow.</summary>
    public const float WallHookMin = 15f;
    public const float WallHookMax = 70f;

    /// <summary>A wall is hooked on the way only when the goal is farther than this.</summary>
    public const float TravelHookDistance = 40f;

    /// <summary>Degrees off the way to the goal a wall may stand and still be hooked toward it.</summary>
    public const float TravelHookAngle = 20f;

    /// <summary>Game seconds between two hook taps: a throw hops and pulls before the next is worth making.</summary>
    public const float HookInterval = 1.2f;

    /// <summary>A titan this much nearer than its body and the tower's radius puts the tower at risk.</summary>
    public const float TowerRiskMargin = 10f;

    private const float TourReach = 10f;
    private const float StuckSeconds = 1.5f;
    private const float StuckDistance = 2f;
    private const float DetourSeconds = 1f;
    private const float DetourDegrees = 75f;
    private const float LookAhead = 30f;

    private readonly List<BoxCollider> colliders = [];
    private readonly List<Wall> walls = [];
    private SceneObject? scannedLevel;
    private Titan? target;
    private float lastHook = float.NegativeInfinity;
    private int tourIndex;
    private Vector3 stuckFrom;
    private float stuckSince;
    private float detourUntil = float.NegativeInfinity;
    private float detourSign = 1f;

    /// <summary>The titan the bot is going for, if any.</summary>
    public Titan? Target => target;

    /// <summary>Steers and taps for one frame, when a level is being played and its view is on screen.</summary>
    public void Play(Engine engine, BotFinger finger, float time, float dt)
    {
        var runner = PlayerController.instance;
        var game = Game.instance;
        if (runner is null || game is null || runner.cameraController?.cam is not { } camera
            || !ReferenceEquals(engine.Rendering.MainCamera, camera))
        {
            return;
        }

        Scan(game);
        var at = runner.Transform.Position;
        target = ChooseTarget(game, at);
        Vector3 goal;
        Vector3 look;
        if (target is not null)
        {
            (goal, look) = Hunt(engine, target, at, camera, finger, time);
        }
        else
        {
            goal = Tour(at);
            look = Flat(goal - at) == Vector3.Zero ? at : at + (VectorMath.NormalizedOrZero(Flat(goal - at)) * LookAhead);
        }

        if (!finger.TapPending)
        {
            HookToward(engine, at, goal, camera, finger, time);
        }

        var yaw = ViewSteering.Yaw(Flat(goal - at)) + Detour(at, time);
        var pitch = ViewSteering.Pitch(look - camera.Transform.Position);
        finger.Drag(ViewSteering.Drag(camera.Transform.Forward, yaw, pitch, dt, engine.Screen.DensityScale));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Where a world point is drawn, if it is in front of the camera and well inside the screen.</summary>
    private static Vector2? OnScreen(Camera camera, Engine engine, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        var point = new Vector2(p.X, p.Y);

        // A point under a button (the HUD's pause) is the button's, not the world's: tapping it would press it.
        return p.Z > 0f && p.X > w * 0.05f && p.X < w * 0.95f && p.Y > h * 0.05f && p.Y < h * 0.9f && engine.ButtonAt(point) is null ? point : null;
    }

    private static bool Standing(Titan titan) => titan.IsAlive() && !titan.IsDead;

    /// <summary>The level's hookable walls, read once per level: a player sees them and learns them.</summary>
    private void Scan(Game game)
    {
        if (ReferenceEquals(scannedLevel, game.levelInstance) && scannedLevel.IsAlive())
        {
            return;
        }

        scannedLevel = game.levelInstance;
        walls.Clear();
        tourIndex = 0;
        if (scannedLevel is null)
        {
            return;
        }

        scannedLevel.GetComponentsInChildren(colliders);
        foreach (var box in colliders)
        {
            if (box.Object.Tag == PlayerController.HookableTag)
            {
                walls.Add(new Wall(box.Transform.Position, box.Size * 0.5f * box.Transform.WorldScale));
            }
        }

        colliders.Clear();
    }

    private Titan? ChooseTarget(Game game, Vector3 at)
    {
        Titan? nearest = null;
        Titan? nearestTower = null;
        var best = float.PositiveInfinity;
        var bestTower = float.PositiveInfinity;
        var tower = ProtectObjective.instance;
        foreach (var titan in game.titans)
        {
            if (!Standing(titan))
            {
                continue;
            }

            var p = titan.Transform.Position;
            var d = Flat(p - at).Length();
            if (d < best)
            {
                best = d;
                nearest = titan;
            }

            if (tower is not null)
            {
                var dt = Flat(p - tower.Transform.Position).Length() - titan.bodySize;
                if (dt < bestTower)
                {
                    bestTower = dt;
                    nearestTower = titan;
                }
            }
        }

        var atRisk = tower is not null && nearestTower is not null
            && (tower.health < tower.maxHealth || bestTower < ProtectObjective.radius + TowerRiskMargin);
        if (atRisk)
        {
            return nearestTower;
        }

        return target is not null && Standing(target) ? target : nearest;
    }

    /// <summary>Where to run and what to look at while going for a titan; taps its weak spot when it can be hooked.</summary>
    private (Vector3 Goal, Vector3 Look) Hunt(Engine engine, Titan titan, Vector3 at, Camera camera, BotFinger finger, float time)
    {
        var centre = titan.Transform.Position;
        var facing = VectorMath.NormalizedOrZero(Flat(titan.Transform.Forward));
        var weakSpot = titan.Hurtbox?.Transform.Position ?? centre;
        var fromTitan = Flat(at - centre);
        var angle = VectorMath.AngleDegrees(fromTitan, facing);
        if (angle >= BehindAngle)
        {
            if (Vector3.Distance(at, weakSpot) <= WeakSpotRange && time - lastHook >= HookInterval
                && OnScreen(camera, engine, weakSpot) is { } point)
            {
                finger.Tap(point);
                lastHook = time;
            }

            return (centre - (facing * titan.bodySize * 0.5f), weakSpot);
        }

        // Round the titan on the side the runner is on, wide of the slam: to its flank first if in front.
        var side = Vector3.Cross(facing, fromTitan).Y >= 0f ? 1f : -1f;
        var around = ViewSteering.Yaw(facing) + (side * (angle < FrontAngle ? 100f : 160f));
        var goal = centre + (ViewSteering.Heading(around) * (titan.bodySize + SlamMargin));
        return (goal, weakSpot);
    }

    /// <summary>The next wall of the tour, moving on once the runner is by it.</summary>
    private Vector3 Tour(Vector3 at)
    {
        if (walls.Count == 0)
        {
            return at;
        }

        if (Flat(walls[tourIndex % walls.Count].Centre - at).Length() < TourReach)
        {
            tourIndex++;
        }

        return walls[tourIndex % walls.Count].Centre;
    }

    /// <summary>Far from the goal, taps a wall that stands on the way to it and is drawn on screen.</summary>
    private void HookToward(Engine engine, Vector3 at, Vector3 goal, Camera camera, BotFinger finger, float time)
    {
        var way = Flat(goal - at);
        var distance = way.Length();
        if (distance < TravelHookDistance || time - lastHook < HookInterval)
        {
            return;
        }

        var reach = MathF.Min(WallHookMax, distance + TourReach);
        Vector2? best = null;
        var bestAngle = TravelHookAngle;
        foreach (var wall in walls)
        {
            var toWall = Flat(wall.Centre - at);
            var d = toWall.Length();
            var angle = VectorMath.AngleDegrees(toWall, way);
            if (d < WallHookMin || d > reach || angle >= bestAngle)
            {
                continue;
            }

            // Aim a little above the runner's head, within the wall's height.
            var aim = wall.Centre with { Y = Math.Clamp(at.Y + 3f, wall.Centre.Y - (wall.Half.Y * 0.8f), wall.Centre.Y + (wall.Half.Y * 0.8f)) };
            if (OnScreen(camera, engine, aim) is { } point)
            {
                best = point;
                bestAngle = angle;
            }
        }

        if (best is { } tap)
        {
            finger.Tap(tap);
            lastHook = time;
        }
    }

    /// <summary>Extra heading while working loose: a runner that has not moved for a while turns aside for a moment.</summary>
    private float Detour(Vector3 at, float time)
    {
        if (Flat(at - stuckFrom).Length() > StuckDistance)
        {
            stuckFrom = at;
            stuckSince = time;
        }
        else if (time - stuckSince > StuckSeconds)
        {
            detourSign = -detourSign;
            detourUntil = time + DetourSeconds;
            stuckSince = time;
        }

        return time < detourUntil ? detourSign * DetourDegrees : 0f;
    }

    private readonly record struct Wall(Vector3 Centre, Vector3 Half);
}
