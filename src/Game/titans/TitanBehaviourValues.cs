using Hookblade.Platform.Scenes;
using Zavel.Timers;

/// <summary>
/// A kind of titan: how far it sees, how eagerly it chases, walks and attacks, and how long it does each.
/// Every titan of the kind points to the one asset.
/// </summary>
[SharedAsset]
public sealed class TitanBehaviourValues
{
    public bool chasePlayer = true;

    /// <summary>Half-width in degrees of the view cone around the titan's forward direction.</summary>
    public float viewAngle;

    /// <summary>Reach of the view cone beyond the body size.</summary>
    public float viewDistance;

    /// <summary>Reach beyond the body size within which the player is sensed from any side.</summary>
    public float minimunDetectionDistance;

    /// <summary>Seconds after the last sensing that the player still counts as seen.</summary>
    public float searchForPlayerTime;

    public float attackLookAtPlayerSpeed;
    public float maxChaseTime;

    /// <summary>Seconds after a chase before this titan may chase again.</summary>
    public float minNotChaseTime;

    /// <summary>Chances out of 100.</summary>
    public int chanceMoveTowardTower;
    public int chanceAttackTower;
    public int chanceAttackPlayer;

    public RangeValue idleTime;
    public RangeValue walkTime;
    public RangeValue chaseTime;

    /// <summary>Seconds between sensing passes.</summary>
    public RangeValue tickTime;
}
