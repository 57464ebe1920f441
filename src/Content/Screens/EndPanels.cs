/*
 * Builds the two end-of-level panels under a canvas and returns each one's component with its
 * object switched off, so nothing shows until that object is activated. Both builders take the
 * same path: Frame makes the dimmed panel, Reward adds the coin display they share, and the
 * builder adds its own wording and button.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>The victory and defeat panels: a header, the coins earned on a card, the counter they fly to, one button.</summary>
internal static class EndPanels
{
    // Where the big coin of the card sits in the frame; the flying coins set off from it.
    private static readonly Vector2 RewardCoin = new(-110f, 60f);

    public static UIPanelVictory Victory(Transform canvas)
    {
        var (frame, panel) = Frame(canvas, "PanelVictory");
        var victory = new UIPanelVictory
        {
            tmpLevel = Text(frame, "LEVEL 1", Center, new Vector2(0f, 540f), 84f),
        };
        Text(frame, "COMPLETE!", Center, new Vector2(0f, 410f), 140f, Gold);
        Reward(frame, victory);
        victory.nextLevelButton = Button(frame, "ButtonNext", "NEXT", Play, PlayShade, Center, new Vector2(0f, -300f), new Vector2(600f, 190f));
        // Attached once the label, reward and button fields are filled, so code that runs on
        // attaching or activation finds them set.
        panel.AddComponent(victory);
        panel.SetActive(false);
        return victory;
    }

    public static UIPanelDefeat Defeat(Transform canvas)
    {
        var (frame, panel) = Frame(canvas, "PanelDefeat");
        var defeat = new UIPanelDefeat();
        Text(frame, "DEFEAT", Center, new Vector2(0f, 420f), 150f, Danger);
        Reward(frame, defeat);
        defeat.tmpTextDefeat = Text(frame, "THE TOWER HAS FALLEN", Center, new Vector2(0f, 205f), 58f, width: 860f);
        defeat.retryButton = Button(frame, "ButtonRetry", "RETRY", Retry, RetryShade, Center, new Vector2(0f, -300f), new Vector2(600f, 190f));
        panel.AddComponent(defeat);
        panel.SetActive(false);
        return defeat;
    }

    /// <summary>
    /// Returns two levels: content goes under Frame, while Panel is the outer object that carries
    /// the component and is switched off, taking the backdrop with it.
    /// </summary>
    private static (Transform Frame, SceneObject Panel) Frame(Transform canvas, string name)
    {
        var panel = Fill(canvas, name);
        Paint(Fill(panel.Transform, "Backdrop"), null, Ink with { A = 0.6f });
        return (TutorialScreen.Frame(panel.Transform), panel.Object);
    }

    /// <summary>
    /// Works on the base type, so either panel gets the same four references: both coin texts, the
    /// counter's rect and the travelling coin.
    /// </summary>
    private static void Reward(Transform frame, UIPanelReward panel)
    {
        Panel(frame, "Card", Card, Center, new Vector2(0f, -60f), new Vector2(900f, 700f), 48f);
        Image(frame, "Glow", Icons.Get.Glow, Gold with { A = 0.5f }, Center, RewardCoin, new Vector2(380f, 380f));
        Image(frame, "Coin", Icons.Get.Coin, Color.White, Center, RewardCoin, new Vector2(190f, 190f));
        Text(frame, "+", Center, RewardCoin + new Vector2(160f, 0f), 130f, Gold, 100f);
        panel.tmpLevelCoins = Text(frame, "0", Center, RewardCoin + new Vector2(380f, 0f), 140f, Gold, 340f);
        // Left-aligned so that extra digits extend away from the plus sign: the plus sits at x =
        // -110 + 160 = 50, the number at -110 + 380 = 270.
        panel.tmpLevelCoins.Alignment = TextAlignment.Left;
        Text(frame, "COINS EARNED", Center, new Vector2(0f, -100f), 56f);

        var counter = Panel(frame, "CoinsPanel", Shade, Center, new Vector2(0f, 760f), new Vector2(380f, 130f), 65f);
        Image(counter.Transform, "Coin", Icons.Get.Coin, Color.White, Left, new Vector2(65f, 0f), new Vector2(110f, 110f));
        panel.tmpPlayerCoins = Text(counter.Transform, "000", Center, new Vector2(45f, 0f), 76f, width: 270f);
        panel.coinsPanel = counter.Rect;

        // A flying coin: a holder at the frame's origin, so its coin's local position is a place in the frame.
        var holder = Rect(frame, "TravelCoin", Center, Vector2.Zero, Vector2.Zero);
        // Shares RewardCoin with the card's coin, so at 96 units it starts centred on the 190-unit
        // one.
        Image(holder.Transform, "Coin", Icons.Get.Coin, Color.White, Center, RewardCoin, new Vector2(96f, 96f));
        holder.Object.SetActive(false);
        panel.travelCoinTemplate = holder.Object;
    }
}
