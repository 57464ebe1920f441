using Hookblade.Content.LevelFiles;
using Hookblade.Platform.Json;
using Hookblade.Platform.Navigation;

namespace Hookblade.Content.TitanKinds;

/// <summary>What a titan kind's file must mean once its shape is read: chances out of 100, ordered ranges, angles within a turn, body proportions the physics can place.</summary>
internal static class TitanKindChecks
{
    private const float MaxProportion = 10f;
    private const float MaxFeature = 2f;

    // Every coin is an object that bursts out of the body, and the reward is ten times the count.
    private const int MaxCoins = 100;

    public static void Check(JsonChecks checks, TitanKindFile kind)
    {
        var b = kind.Behaviour;
        const string behaviour = "behaviour.";
        checks.Require(checks.Finite(behaviour + "viewAngle", b.ViewAngle) is >= 0f and <= 360f, behaviour + "viewAngle", "an angle from 0 to 360", JsonChecks.Show(b.ViewAngle));
        NonNegative(checks, behaviour + "viewDistance", b.ViewDistance);
        NonNegative(checks, behaviour + "minimunDetectionDistance", b.MinimunDetectionDistance);
        NonNegative(checks, behaviour + "searchForPlayerTime", b.SearchForPlayerTime);
        NonNegative(checks, behaviour + "attackLookAtPlayerSpeed", b.AttackLookAtPlayerSpeed);
        NonNegative(checks, behaviour + "maxChaseTime", b.MaxChaseTime);
        NonNegative(checks, behaviour + "minNotChaseTime", b.MinNotChaseTime);
        Chance(checks, behaviour + "chanceMoveTowardTower", b.ChanceMoveTowardTower);
        Chance(checks, behaviour + "chanceAttackTower", b.ChanceAttackTower);
        Chance(checks, behaviour + "chanceAttackPlayer", b.ChanceAttackPlayer);
        Range(checks, behaviour + "idleTime", b.IdleTime);
        Range(checks, behaviour + "walkTime", b.WalkTime);
        Range(checks, behaviour + "chaseTime", b.ChaseTime);
        Range(checks, behaviour + "tickTime", b.TickTime);

        Positive(checks, "walk.speed", kind.Walk.Speed);
        Positive(checks, "walk.acceleration", kind.Walk.Acceleration);
        Positive(checks, "walk.turnSpeed", kind.Walk.TurnSpeed);
        // Navigation meshes are baked no wider than the widest class, which the kind must fit at the least scale a level gives it.
        var widest = NavMeshSurface.RadiusClasses[^1] / LevelChecks.MinTitanScale;
        var radius = checks.Finite("walk.radius", kind.Walk.Radius);
        checks.Require(radius > 0f && radius <= widest, "walk.radius", $"a number above 0 and at most {JsonChecks.Show(widest)}", JsonChecks.Show(kind.Walk.Radius));

        checks.Color("body.skin", kind.Body.Skin);
        checks.Color("body.emission", kind.Body.Emission);
        Proportion(checks, "body.girth", kind.Body.Girth);
        Proportion(checks, "body.armLength", kind.Body.ArmLength);
        Proportion(checks, "body.handSize", kind.Body.HandSize);
        // Drawn pieces only, so no physics bound; past this they swallow the body they mark.
        checks.Range("body.shoulders", kind.Body.Shoulders, 0f, MaxFeature);
        checks.Range("body.crest", kind.Body.Crest, 0f, MaxFeature);
        checks.Color("impactColors.color", kind.ImpactColors.Color);
        checks.Color("impactColors.emission", kind.ImpactColors.Emission);
        checks.Color("deathColors.color", kind.DeathColors.Color);
        checks.Color("deathColors.emission", kind.DeathColors.Emission);
        checks.Require(kind.Coins is >= 0 and <= MaxCoins, "coins", $"a count from 0 to {MaxCoins}", kind.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void NonNegative(JsonChecks checks, string path, float value) =>
        checks.Require(checks.Finite(path, value) >= 0f, path, "a number of 0 or more", JsonChecks.Show(value));

    private static void Positive(JsonChecks checks, string path, float value) =>
        checks.Require(checks.Finite(path, value) > 0f, path, "a number above 0", JsonChecks.Show(value));

    // A body proportion scales the rig's parts and their colliders; past this the physics cannot place them.
    private static void Proportion(JsonChecks checks, string path, float value) =>
        checks.Require(checks.Finite(path, value) is > 0f and <= MaxProportion, path, $"a number above 0 and at most {JsonChecks.Show(MaxProportion)}", JsonChecks.Show(value));

    private static void Chance(JsonChecks checks, string path, int value) =>
        checks.Require(value is >= 0 and <= 100, path, "a chance from 0 to 100", value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void Range(JsonChecks checks, string path, TitanRangeFile range)
    {
        NonNegative(checks, path + ".min", range.Min);
        NonNegative(checks, path + ".max", range.Max);
        checks.Require(range.Min <= range.Max, path, "a range whose min is at most its max", $"min {JsonChecks.Show(range.Min)}, max {JsonChecks.Show(range.Max)}");
    }
}
