using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>The level UI: the HUD over the level, the victory and defeat panels it gives way to, and the pause screen.</summary>
internal static class LevelScreen
{
    /// <summary>Canvas units a world unit spans here, so a coin's one-unit swing shows as a clear sway.</summary>
    public const float UnitsPerWorldUnit = 80f;

    private const string AlarmName = "Alarm";

    private static readonly Vector2 BarSize = new(400f, 44f);

    public static UILevel Build(Transform canvas)
    {
        canvas.LocalScale = new Vector3(1f / UnitsPerWorldUnit);
        var hud = Hud(canvas);
        var victory = EndPanels.Victory(canvas);
        var defeat = EndPanels.Defeat(canvas);
        var pause = PauseScreen.HudButton(hud.Transform, new Vector2(94f, -320f));
        PauseScreen.Build(canvas, pause);
        Guidance(hud, pause.GetComponent<RectTransform>()!);

        var level = canvas.Object.AddComponent<UILevel>();
        level.panelInGame = hud.Object;
        level.panelVictory = victory.Object;
        level.panelDefeat = defeat.Object;
        return level;
    }

    private static UIPanelInGame Hud(Transform canvas)
    {
        var panel = Fill(canvas, "PanelInGame").Transform;
        var flash = Paint(Fill(panel, "HurtFlash"), Icons.Get.Vignette, Danger with { A = 0f });
        var (healthGroup, health, healthTrail) = Bar(panel, "HealthBar", Icons.Get.Heart, new Color(1f, 0.4f, 0.45f), Health, -110f);
        var (towerGroup, tower, towerTrail) = Bar(panel, "ObjectiveBar", Icons.Get.Tower, new Color(0.6f, 0.82f, 1f), TowerBlue, -200f, alarm: true);
        var coins = MainMenuScreen.CoinCounter(panel, TopRight, new Vector2(-210f, -110f));
        var titans = Panel(panel, "Titans", Shade, TopRight, new Vector2(-210f, -245f), new Vector2(340f, 116f), 58f).Transform;
        Image(titans, "Titan", Icons.Get.Figure, Danger, Left, new Vector2(58f, 0f), new Vector2(84f, 100f));
        var titanCount = Text(titans, "0/0", Center, new Vector2(40f, 0f), 68f, width: 240f);

        var hud = panel.Object.AddComponent<UIPanelInGame>();
        hud.healthBar = health;
        hud.afterDamageHealthBar = healthTrail;
        hud.objectiveBar = tower;
        hud.afterDamageObjectiveBar = towerTrail;
        hud.afterDamageSpeed = 2.5f;
        hud.tmpCoins = coins;
        hud.tmpTitanCount = titanCount;
        hud.vfxGetHurtAnimator = Animate(flash.Object, new AnimationClip(UIPanelInGame.GetHitState, 0.45f)
            .AddProperty("", "alpha", new Curve(new CurveKey(0f, 0f), new CurveKey(0.08f, 0.85f), new CurveKey(0.45f, 0f))));
        hud.healthBarAnimator = Animate(healthGroup, Pulse());
        hud.objectiveBarAnimator = Animate(towerGroup, Pulse());
        return hud;
    }

    /// <summary>
    /// An icon and a rounded bar over a dark track, with the lighter after-damage bar between them; with
    /// <paramref name="alarm"/>, a red glow behind the track that the guidance pulses while the tower is hit.
    /// </summary>
    private static (SceneObject Group, Image Bar, Image Trail) Bar(Transform panel, string name, Texture icon, Color iconColor, Color color, float y, bool alarm = false)
    {
        var group = Rect(panel, name, TopLeft, new Vector2(300f, y), new Vector2(500f, 90f)).Transform;
        if (alarm)
        {
            Panel(group, AlarmName, Danger with { A = 0f }, Right, new Vector2(-BarSize.X * 0.5f, 0f), BarSize + new Vector2(44f), 44f);
        }

        var track = Panel(group, "Track", Shade, Right, new Vector2(-BarSize.X * 0.5f, 0f), BarSize + new Vector2(12f), 28f).Transform;
        var trail = Meter(track, "AfterDamage", Trail);
        var bar = Meter(track, "Fill", color);
        Image(group, "Icon", icon, iconColor, Left, new Vector2(44f, 0f), new Vector2(88f, 88f));
        return (group.Object, bar, trail);
    }

    /// <summary>
    /// The edge arrows over the HUD, below its bars and buttons: amber to red toward titans out of view, each
    /// with an upright titan badge on its inner end, and blue toward the tower while it is hit.
    /// </summary>
    private static void Guidance(UIPanelInGame hud, RectTransform pause)
    {
        var layer = Fill(hud.Transform, "Guidance").Transform;
        var titan = Arrow(layer, UIGuidance.TitanArrowTag, Icons.Get.Figure, UiKit.Gold);
        var tower = Arrow(layer, UIGuidance.TowerArrowTag, Icons.Get.Tower, TowerBlue);
        var guidance = layer.Object.AddComponent<UIGuidance>();
        guidance.titanArrowTemplate = titan;
        guidance.towerArrow = tower;
        guidance.towerAlarm = hud.objectiveBar.Transform.Parent!.Parent!.Find(AlarmName)!.Object.GetComponent<Image>()!;
        guidance.keepClear = [
            hud.healthBar.Transform.Parent!.Parent!.Object.GetComponent<RectTransform>()!,
            hud.objectiveBar.Transform.Parent!.Parent!.Object.GetComponent<RectTransform>()!,
            hud.tmpCoins.Transform.Parent!.Object.GetComponent<RectTransform>()!,
            hud.tmpTitanCount.Transform.Parent!.Object.GetComponent<RectTransform>()!,
            pause];
        guidance.calmColor = UiKit.Gold;
        guidance.urgentColor = Danger;
    }

    // A right-pointing arrow tagged for what it points at, with a dark disc at its tail holding the badge.
    private static Image Arrow(Transform layer, string tag, Texture badge, Color color)
    {
        var arrow = Image(layer, tag, Icons.Get.Arrow, color, Center, Vector2.Zero, new Vector2(140f, 116f));
        arrow.Object.Tag = tag;
        var disc = Image(arrow.Transform, UIGuidance.BadgeName, Icons.Get.Disc, Shade with { A = 0.6f }, Center, new Vector2(-92f, 0f), new Vector2(100f, 100f));
        Image(disc.Transform, "Icon", badge, Color.White, Center, Vector2.Zero, new Vector2(72f, 72f));
        return arrow;
    }

    private static Image Meter(Transform track, string name, Color color)
    {
        var meter = Panel(track, name, color, Left, new Vector2(6f + (BarSize.X * 0.5f), 0f), BarSize, BarSize.Y * 0.5f);
        meter.Fill = ImageFill.Horizontal;
        return meter;
    }

    private static AnimationClip Pulse()
    {
        var swell = new Curve(new CurveKey(0f, 1f), new CurveKey(0.08f, 1.18f), new CurveKey(0.3f, 1f));
        return new AnimationClip(UIPanelInGame.GetHitState, 0.3f).Add("", ClipChannel.ScaleX, swell).Add("", ClipChannel.ScaleY, swell);
    }

    private static AnimationStateMachine Animate(SceneObject target, AnimationClip getHit)
    {
        var machine = new AnimationStateMachine
        {
            Controller = new AnimationController(target.Name).AddState("Idle", null, isDefault: true).AddState(getHit.Name, getHit),
        };
        target.AddComponent(machine);
        return machine;
    }
}
