public partial class Titan
{
    /// <summary>The kill scene's blade lands on the nape (a signal of the scene, heard by the titan's sounds too): the camera marks the blow.</summary>
    public void SwordStrike() => PlayerController.Instance.cameraController?.Strike(Required(LookAtDeath, nameof(LookAtDeath)).Position);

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
