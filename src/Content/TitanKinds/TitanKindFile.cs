using Hookblade.Platform;

namespace Hookblade.Content.TitanKinds;

// The shape of a titan kind's file (tuning/titans/<kind>.json): how the kind behaves, how it walks, how it
// looks and what it pays out. Every member is required, so a value a designer forgot is an error, not a 0.

internal sealed class TitanKindFile
{
    public required TitanBehaviourFile Behaviour { get; init; }

    public required TitanWalkFile Walk { get; init; }

    public required TitanBodyFile Body { get; init; }

    /// <summary>The flash the body gives when struck: colour and glow.</summary>
    public required TitanColorsFile ImpactColors { get; init; }

    /// <summary>What the body fades to as it dies.</summary>
    public required TitanColorsFile DeathColors { get; init; }

    /// <summary>Coins the kind's death pays out.</summary>
    public required int Coins { get; init; }
}

/// <summary>The brain's values; members are named as the titan's code names them.</summary>
internal sealed class TitanBehaviourFile
{
    public required bool ChasePlayer { get; init; }

    public required float ViewAngle { get; init; }

    public required float ViewDistance { get; init; }

    public required float MinimunDetectionDistance { get; init; }

    public required float SearchForPlayerTime { get; init; }

    public required float AttackLookAtPlayerSpeed { get; init; }

    public required float MaxChaseTime { get; init; }

    public required float MinNotChaseTime { get; init; }

    public required int ChanceMoveTowardTower { get; init; }

    public required int ChanceAttackTower { get; init; }

    public required int ChanceAttackPlayer { get; init; }

    public required TitanRangeFile IdleTime { get; init; }

    public required TitanRangeFile WalkTime { get; init; }

    public required TitanRangeFile ChaseTime { get; init; }

    public required TitanRangeFile TickTime { get; init; }
}

internal sealed class TitanRangeFile
{
    public required float Min { get; init; }

    public required float Max { get; init; }
}

/// <summary>The navigation agent's values at scale 1; a titan placed larger strides faster.</summary>
internal sealed class TitanWalkFile
{
    /// <summary>Units a second.</summary>
    public required float Speed { get; init; }

    /// <summary>Units a second, each second.</summary>
    public required float Acceleration { get; init; }

    /// <summary>Degrees a second.</summary>
    public required float TurnSpeed { get; init; }

    /// <summary>How far from walls and the tower the kind keeps, in units at scale 1; the level's mesh is baked for its widest titan.</summary>
    public required float Radius { get; init; }
}

internal sealed class TitanBodyFile
{
    public required Color Skin { get; init; }

    /// <summary>The skin's own glow; black for none.</summary>
    public required Color Emission { get; init; }

    /// <summary>Widens torso and limbs (1 is a lean build).</summary>
    public required float Girth { get; init; }

    /// <summary>Arm length against a person's proportions (1 is a person's).</summary>
    public required float ArmLength { get; init; }

    /// <summary>Hand size against a person's proportions.</summary>
    public required float HandSize { get; init; }

    /// <summary>How massive the iron shoulder plates are (0 for none): the broad kinds' mark, drawn only.</summary>
    public required float Shoulders { get; init; }

    /// <summary>How tall the spines along the crown and the back stand (0 for none): the lean kinds' mark, drawn only.</summary>
    public required float Crest { get; init; }
}

internal sealed class TitanColorsFile
{
    public required Color Color { get; init; }

    public required Color Emission { get; init; }
}
