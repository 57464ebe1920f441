/*
 * Decides what a titan does next. BehaviourManager runs at random intervals: it refreshes the
 * distances, the view angle and the time of the last sighting, and calls BehaviourTick only when
 * the current state has ended and the titan is alive. BehaviourTick tries the player first and
 * falls back to the objective, using titanFollowingPlayer as a slot that one titan holds while it
 * chases. The small helpers at the end fill in the reused state objects before switching to them.
 */
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

public partial class Titan
{
    private const float ChaseWalkReach = 6f;
    private const float ChaseGoalReach = 5f;
    /// <summary>
    /// Scale the random idle time: a drawn 2 s becomes 1.4 s near the player and, with the factor
    /// below, 3 s at the tower.
    /// </summary>
    private const float ChaseIdleFactor = 0.7f;
    private const float TowerIdleFactor = 1.5f;

    // One per titan: shared, it would be built again whenever another titan ticked.
    private readonly NamedLine tickLine = new("Behaviour Tick");

    /// <summary>The level's objective.</summary>
    public ProtectObjective? tower => ProtectObjective.instance;

    /// <summary>Senses the player at random intervals and decides once the current state has finished.</summary>
    private void BehaviourManager()
    {
        var now = Engine.Clock.Time;
        if (!behaviourActive || now < nextTickTime)
        {
            return;
        }

        var values = Behaviour;
        var objective = tower ?? throw new InvalidOperationException($"The titan '{Object.Name}' needs an objective in its level to walk to.");
        var player = PlayerController.Instance.Transform.Position;
        var position = Transform.Position;
        distanceToTower = CheckDistance(objective.Transform.Position, position);
        distanceToPlayer = CheckDistance(player, Required(RootBone, nameof(RootBone)).Transform.Position);
        angleToPlayer = VectorMath.AngleDegrees(Transform.Forward, VectorMath.NormalizedOrZero(GetDelta(position, player)));
        var bs = bodySize;
        // The angle is measured from straight ahead, so a viewAngle of 60 covers 60 degrees to
        // either side. Within the minimum detection distance the player is noticed from behind as
        // well.
        playerInView = (angleToPlayer <= values.viewAngle && distanceToPlayer <= bs + values.viewDistance)
            || distanceToPlayer <= bs + values.minimunDetectionDistance;
        if (playerInView)
        {
            lastSeenPlayerTime = now;
        }

        // Sensing above goes on while a state is still running, so the decision works with fresh
        // distances.
        if (CurrentState!.Ended() && !IsDead)
        {
            BehaviourTick();
        }

        nextTickTime = now + values.tickTime.GetRandomValue();
    }

    /// <summary>Picks the next state: chase or attack the player, or walk to or attack the objective, or idle.</summary>
    private void BehaviourTick()
    {
        Engine.Log.Line(tickLine.For(Object.Name));
        var now = Engine.Clock.Time;
        var values = Behaviour;
        var bs = bodySize;
        // One whole number from 0 to 100 serves whichever branch is reached. The tests use <=, so
        // a chance of 100 always passes and a chance of 0 still passes on a roll of 0.
        var roll = Engine.Random.Range(0, 101);
        var player = PlayerController.Instance;
        if (player.CurrentState == PlayerController.State.Dead)
        {
            Idle.loop = true;
            ChangeState(Idle);
            return;
        }

        // A sighting is remembered for searchForPlayerTime, so a player who slips out of view is
        // not forgotten at once.
        var seen = values.chasePlayer && now - lastSeenPlayerTime < values.searchForPlayerTime;
        var chaser = titanFollowingPlayer;
        var mayChase = (chaser is null && now - endChaseTime > values.minNotChaseTime)
            || (ReferenceEquals(chaser, this) && now - startChaseTime > values.maxChaseTime);
        if (seen && mayChase)
        {
            if (chaser is null)
            {
                startChaseTime = now;
                titanFollowingPlayer = this;
            }

            // The walk starts at 6 beyond the body but aims for 5, a margin that keeps a small
            // step by the player from setting off another walk.
            if (distanceToPlayer >= bs + ChaseWalkReach)
            {
                WalkTo(player.Transform, values.chaseTime.GetRandomValue(), bs + ChaseGoalReach);
            }
            else if ((roll <= values.chanceAttackPlayer && CurrentState != Attack) || RepeatedIdle(1))
            {
                AttackTo(player.Transform);
            }
            else
            {
                IdleFor(values.idleTime.GetRandomValue() * ChaseIdleFactor);
            }

            return;
        }

        // Giving up the slot lets another titan chase, and the stamped time starts the
        // minNotChaseTime pause.
        if (ReferenceEquals(chaser, this))
        {
            endChaseTime = now;
            titanFollowingPlayer = null;
        }

        var objective = tower!;
        var reach = bs + ProtectObjective.radius;
        // With a body size of 3 the reach is 15: the titan walks from 16 outward and attacks or
        // idles nearer than that.
        if (distanceToTower >= reach + 1f)
        {
            if ((roll <= values.chanceMoveTowardTower && CurrentState != Walk) || RepeatedIdle(1))
            {
                WalkTo(objective.Transform, values.walkTime.GetRandomValue(), reach);
            }
            else
            {
                IdleFor(values.idleTime.GetRandomValue());
            }
        }
        else if ((roll <= values.chanceAttackTower && CurrentState != Attack) || RepeatedIdle(2))
        {
            AttackTo(objective.Transform);
        }
        else
        {
            IdleFor(values.idleTime.GetRandomValue() * TowerIdleFactor);
        }
    }

    private bool RepeatedIdle(int iterations) => CurrentState == Idle && currentStateIterations >= iterations;

    private void WalkTo(Transform target, float duration, float goalRadius)
    {
        Walk.target = target;
        Walk.duration = duration;
        Walk.untilReachGoal = false;
        Walk.goalRadius = goalRadius;
        ChangeState(Walk);
    }

    private void AttackTo(Transform target)
    {
        // Must be set before the switch, because the attack's Start throws without a target.
        Attack.attackTarget = target;
        ChangeState(Attack);
    }

    private void IdleFor(float duration)
    {
        // Idle is one reused object, so the endless loop set for a dead player has to be cleared
        // for the duration to count.
        Idle.loop = false;
        Idle.duration = duration;
        ChangeState(Idle);
    }
}
