using Hookblade.Platform;
using Hookblade.Platform.Scenes;

namespace Zavel.Timers;

/// <summary>Enables a component some real seconds after this one's first frame.</summary>
public class DelayBehaviour : Component
{
    public Component? target;
    public float delay;

    protected override void OnFirstFrame() => _ = new Delayer(delay, EnableTarget);

    private void EnableTarget()
    {
        if (target.IsAlive())
        {
            target!.Enabled = true;
        }
    }
}
