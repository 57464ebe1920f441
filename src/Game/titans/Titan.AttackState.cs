/*
 * Stops the titan and plays one of two fixed event sequences, depending on whether the target's
 * object carries a player controller. Start resolves the target, then loads the matching sequence
 * into the state's event list with its flags cleared. The actions read the target fields only when
 * they fire, which lets the same event objects serve later attacks on other targets. The titan's
 * brain sets attackTarget before switching here and asks Ended before it picks another state.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

public partial class Titan
{
    /// <summary>
    /// A timed blow: on the player a turn toward it and a short window in which the attack hit boxes hurt,
    /// with a ground hit between; on the objective, one part broken.
    /// </summary>
    public class AttackState : State
    {
        private const float PlayerAttackSeconds = 3f;
        private const float ObjectiveAttackSeconds = 1.5f;
        /// <summary>
        /// Runs 0.1 s past HitboxesOnAt, so the titan is still turning after the player as the hit
        /// boxes come on.
        /// </summary>
        private const float TurnSeconds = 1.2f;
        private const float HitboxesOnAt = 1.1f;
        private const float GroundHitAt = 1.4f;
        private const float HitboxesOffAt = 1.6f;
        private const float PartBreaksAt = 0.3f;

        public Transform? attackTarget;

        private bool targetIsPlayer;
        /// <summary>
        /// Looked up again on each Start, so the cached events act on the current target; stays
        /// null when neither the target nor its children hold an objective.
        /// </summary>
        private ProtectObjective? objective;
        private Transform? target;
        private Event[]? playerEvents;
        private Event[]? objectiveEvents;

        public override void Start()
        {
            base.Start();
            target = attackTarget ?? throw new InvalidOperationException($"The attack of '{titan.Object.Name}' has no target.");
            objective = target.Object.GetComponentInChildren<ProtectObjective>();
            titan.Agent.IsStopped = true;
            targetIsPlayer = target.Object.GetComponent<PlayerController>() is not null;

            // Built once per titan and rearmed on every attack, so attacking allocates no events.
            var chosen = targetIsPlayer
                ? playerEvents ??= [
                    new Event(BeginPlayerAttack, 0f),
                    new Event(() => SetAttackHitboxes(true), HitboxesOnAt),
                    new Event(HitGround, GroundHitAt),
                    new Event(() => SetAttackHitboxes(false), HitboxesOffAt)]
                : objectiveEvents ??= [
                    new Event(() => titan.setAnim(AttackTrigger), 0f),
                    new Event(BreakPart, PartBreaksAt)];
            // The list can still hold the other sequence: without this, an attack on the tower
            // after one on the player would carry the player's events along.
            events.Clear();
            foreach (var e in chosen)
            {
                e.Executed = false;
                events.Add(e);
            }
        }

        /// <summary>
        /// Both lengths outlast their last event (1.6 of 3 s, 0.3 of 1.5 s), leaving the sequence
        /// time to complete before the next decision.
        /// </summary>
        public override bool Ended() => Now > startTime + (targetIsPlayer ? PlayerAttackSeconds : ObjectiveAttackSeconds);

        private void BeginPlayerAttack()
        {
            var player = target!;
            var body = titan.Transform;
            var turnRate = titan.Behaviour.attackLookAtPlayerSpeed;
            // Each frame closes a fraction of the angle that remains, so the turn starts fast and
            // eases out. The direction is taken anew each time and follows a moving player.
            _ = new Looper(TurnSeconds, _ =>
            {
                var d = VectorMath.NormalizedOrZero(GetDelta(body.Position, player.Position));
                body.Rotation = Quaternion.Lerp(body.Rotation, Rotations.LookRotation(d, Rotations.WorldUp), turnRate * Clock.FixedDeltaTime);
            });
            titan.setAnim(AttackPlayerTrigger);
        }

        private void SetAttackHitboxes(bool live)
        {
            Engine.Current.Log.Line(live ? "setting hitboxes active" : "setting hitboxes inactive");
            foreach (var hitbox in titan.AttackHitboxes)
            {
                hitbox.IsActive = live;
                hitbox.Object.SetActive(live);
            }
        }

        private void HitGround()
        {
            var engine = Engine.Current;
            var template = titan.Required(titan.vfxGroundHitAttack, nameof(vfxGroundHitAttack));
            var point = titan.Required(titan.vfxGroundHitAttackPoint, nameof(vfxGroundHitAttackPoint));
            engine.Clone(template, point.Position, Rotations.FromEuler(0f, engine.Random.Range(0f, 360f), 0f));
        }

        /// <summary>
        /// Spends one blow, which need not break a part: with 3 parts of 2 blows, health goes from
        /// 6 to 5 and the part stands, then to 4 and it falls.
        /// </summary>
        private void BreakPart() => objective?.DestroyPart();
    }
}
