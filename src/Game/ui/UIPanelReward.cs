using System.Globalization;
using System.Numerics;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.Tweens;
using Hookblade.Platform.UI;
using Zavel.Timers;

/// <summary>
/// What the victory and defeat panels share: the coin total before the level and the coins earned, then a burst
/// of coins flying into the counter while it counts up to the new total, and one button shown after a second.
/// The profile already holds the new total; the panel only displays it.
/// </summary>
public abstract class UIPanelReward : Component
{
    private const float ButtonDelay = 1f;
    private const float RewardDelay = 1.5f;
    private const float CountUpTime = 1f;

    public Label tmpPlayerCoins = null!;
    public Label tmpLevelCoins = null!;
    public RectTransform coinsPanel = null!;
    public SceneObject travelCoinTemplate = null!;

    private int fromCoins;
    private int toCoins;
    private int deltaCoins;
    private int coinAmount;
    private int i;

    /// <summary>The panel's one button, hidden until a second after the panel opens.</summary>
    protected abstract UIGenericButton PanelButton { get; }

    public IEnumerator<Wait> AddRewardToCoins()
    {
        var realCoins = PlayerController.Instance.realCoins;
        toCoins = Global.Instance.gameMain.user.currency;
        fromCoins = toCoins - realCoins;
        deltaCoins = toCoins - fromCoins;
        coinAmount = Engine.Random.Range(10, 15);
        for (i = 0; i < coinAmount; i++)
        {
            var coin = Engine.Clone(travelCoinTemplate, travelCoinTemplate.Transform.Parent);
            coin.SetActive(true);
            var flight = Engine.Random.Range(0.5f, 1f);
            if (i == 0)
            {
                // The count-up starts as the first coin lands.
                _ = new Delayer(flight, CountUp);
            }

            Engine.Tweens.MoveLocal(coin.Transform.GetChild(0), coinsPanel.Transform.LocalPosition, flight, Ease.InQuad);
            var side = Engine.Random.Range(-1f, 1f) >= 0f ? 1f : -1f;
            var swing = coin.Transform.Position + (Vector3.UnitX * side);
            Engine.Tweens.Move(coin.Transform, swing, flight * 0.5f, Ease.InOutQuad).SetLoops(2, LoopMode.Yoyo);
            _ = new Delayer(flight, () => coin.SetActive(false));
            yield return Wait.ForSeconds(Engine.Random.Range(0.01f, 0.06f));
        }
    }

    protected override void OnCreated()
    {
        PanelButton.onButtonDown += OnButtonDown;
        PanelButton.Object.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        var realCoins = PlayerController.Instance.realCoins;
        tmpPlayerCoins.SetNumber(Global.Instance.gameMain.user.currency - realCoins, "000");
        tmpLevelCoins.Text = realCoins.ToString(CultureInfo.InvariantCulture);
        ShowCaption();
        _ = new Delayer(ButtonDelay, PanelButton.ButtonAppear);
        if (realCoins > 0)
        {
            _ = new Delayer(RewardDelay, () => StartRoutine(AddRewardToCoins()));
        }
    }

    /// <summary>Sets the panel's own caption as it opens.</summary>
    protected abstract void ShowCaption();

    /// <summary>The button's report and action.</summary>
    protected abstract void OnButtonDown(string name);

    private void CountUp() => _ = new Looper(
        CountUpTime,
        p => tmpPlayerCoins.SetNumber(fromCoins + (int)MathF.Round(deltaCoins * p, MidpointRounding.ToEven), "000"),
        end: () => tmpPlayerCoins.SetNumber(toCoins, "000"));
}
