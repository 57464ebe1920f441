using Hookblade.Platform;

public partial class Titan
{
    /// <summary>
    /// One of a titan's states. Each titan makes one object of each kind and reuses it: entering the state
    /// again refills its fields and starts it again.
    /// </summary>
    public class State
    {
        private const float MinimumSeconds = 0.5f;

        protected float startTime;

        /// <summary>The owner; set on every entry, before <see cref="Start"/>.</summary>
        public Titan titan = null!;

        protected List<Event> events = [];

        private readonly NamedLine entryLine;

        public State() => entryLine = new NamedLine("New state = " + GetType().Name);

        protected static float Now => Engine.Current.Clock.Time;

        public virtual void Start() => startTime = Now;

        /// <summary>Runs the events whose time has passed since the start, each once; called every physics step.</summary>
        public virtual void Execute()
        {
            var elapsed = Now - startTime;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (!e.Executed && e.Time < elapsed)
                {
                    e.Action();
                    e.Executed = true;
                }
            }
        }

        public virtual bool Ended() => Now > startTime + MinimumSeconds;

        internal string EntryLine(string titanName) => entryLine.For(titanName);
    }
}
