public partial class Titan
{
    /// <summary>A step a state runs once, in the first physics step after its time since the state's start.</summary>
    public sealed class Event(Action action, float time)
    {
        public Action Action = action;
        public float Time = time;
        public bool Executed;
    }
}
