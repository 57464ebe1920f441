public partial class Titan
{
    /// <summary>Struck from behind: the titan stops, hides its weak-spot marker and never decides again.</summary>
    public class GettingHitState : State
    {
        public override void Start()
        {
            base.Start();
            titan.StopAgentIfWalking();
            titan.Required(titan.targetIndicator, nameof(targetIndicator)).SetActive(false);
            titan.behaviourActive = false;
        }
    }
}
