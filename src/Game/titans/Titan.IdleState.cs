public partial class Titan
{
    /// <summary>Standing still for a while, or for good when looping.</summary>
    public class IdleState : State
    {
        public bool loop;
        public float duration;

        public override void Start()
        {
            base.Start();
            titan.Agent.IsStopped = true;
            titan.setAnim(IdleTrigger);
        }

        public override bool Ended() => !loop && Now > startTime + duration;
    }
}
