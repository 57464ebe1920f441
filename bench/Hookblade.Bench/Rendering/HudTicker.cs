using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Bench.Rendering;

/// <summary>Updates the HUD every frame as a level does: bars trail toward their values, counters are set again.</summary>
public sealed class HudTicker : Component
{
    public Image? bar;
    public Image? trail;
    public Label? coins;
    public Label? titans;

    protected override void OnFrame()
    {
        bar!.FillAmount = 0.75f;
        trail!.FillAmount += (bar.FillAmount - trail.FillAmount) * 0.1f;
        coins!.SetNumber(42, "000");
        titans!.SetNumber(1, "0");
    }
}
