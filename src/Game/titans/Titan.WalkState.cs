/*
 * Steers a titan toward a point fixed on entry. Start gives the nav agent the target's floor
 * position once; each physics step then compares the titan's facing with the agent's next steering
 * point and either lets the agent walk or halts it and turns the body. Ended measures to the
 * target's current position, not to the point given to the agent. The target and limits must be
 * filled in before the state is entered.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

public partial class Titan
{
    /// <summary>
    /// Walking toward where a target stood when the walk began; the agent does the walking, and a sharp
    /// bend in the path stops it while the titan turns in place.
    /// </summary>
    public class WalkState : State
    {
        public Transform? target;
        public float duration;
        public bool untilReachGoal;
        public float goalRadius;

        /// <summary>
        /// Start needs a target already set, since a null one throws here; Execute replaces a dead
        /// or null target before it goes on.
        /// </summary>
        private Transform Target => target ?? throw new InvalidOperationException($"The walk of '{titan.Object.Name}' has no target.");

        public override void Start()
        {
            base.Start();
            var agent = titan.Agent;
            agent.IsStopped = false;
            agent.SetDestination(FloorPosition(Target.Position));
        }

        /// <summary>
        /// Replaces the base version without calling it, so entries in events don't run during a
        /// walk.
        /// </summary>
        public override void Execute()
        {
            if (!target.IsAlive())
            {
                target = PlayerController.Instance.Transform;
            }

            var body = titan.Transform;
            var agent = titan.Agent;
            var d = VectorMath.NormalizedOrZero(GetDelta(body.Position, agent.SteeringTarget));
            if (VectorMath.AngleDegrees(d, body.Forward) > maxRotationWalking)
            {
                agent.IsStopped = true;
                // Each step covers only a fraction of the remaining turn, so the turning slows as
                // the titan lines up.
                body.Rotation = Quaternion.Lerp(body.Rotation, Rotations.LookRotation(d, Rotations.WorldUp), Clock.FixedDeltaTime * RotationSpeed);
                // A positive dot product with the body's right means the steering point lies to
                // the right. Repeating this each step is harmless, because setAnim ignores a
                // trigger that is already current.
                titan.setAnim(Vector3.Dot(d, body.Right) > 0f ? RotateRightTrigger : RotateLeftTrigger);
            }
            else
            {
                titan.setAnim(WalkTrigger);
                agent.IsStopped = false;
            }
        }

        public override bool Ended()
        {
            var dist = CheckDistance();
            // With untilReachGoal set, duration is ignored. Otherwise whichever comes first ends
            // the walk: started at 10 with duration 4, it ends after 14, or sooner inside
            // goalRadius.
            return untilReachGoal ? dist < goalRadius : Now > startTime + duration || dist < goalRadius;
        }

        private float CheckDistance() => Titan.CheckDistance(Target.Position, titan.Transform.Position);
    }
}
