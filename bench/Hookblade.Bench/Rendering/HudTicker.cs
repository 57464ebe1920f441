using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Bench.Rendering;

/// <summary>Updates the HUD every frame as a level does: bars Trail toward their values, counters are set again.</summary>
public sealed class HudTicker : Component
{
    public Image? Bar;
    public Image? Trail;
    public Label? Coins;
    public Label? Titans;

    protected override void OnFrame()
    {
        Bar!.FillAmount = 0.75f;
        Trail!.FillAmount += (Bar.FillAmount - Trail.FillAmount) * 0.1f;
        Coins!.SetNumber(42, "000");
        Titans!.SetNumber(1, "0");
    }
}
