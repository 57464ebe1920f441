/*
 * Builds the pause overlay, hidden, over the level canvas, and the HUD button that goes with it.
 * HudButton has to run first, since Build takes its result and hands it to UIPanelPause with the
 * panel, the button group and the settings card. No press is handled here; the methods only create
 * objects and wire references.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>The pause screen over the level: a title and four buttons, resume first, and the settings card it opens.</summary>
internal static class PauseScreen
{
    /// <summary>
    /// Items are placed 210 units apart, so a height of 170 leaves 40 between them.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(640f, 170f);

    public static UIPanelPause Build(Transform canvas, Button pauseButton)
    {
        var panel = Fill(canvas, "PanelPause");
        SettingsScreen.Blocker(panel.Transform, 0.6f);
        var frame = TutorialScreen.Frame(panel.Transform);
        // The title and buttons get a group apart from the backdrop, so they can be hidden while
        // the level stays covered.
        var buttons = Fill(frame, "Buttons").Transform;
        Text(buttons, "PAUSED", Center, new Vector2(0f, 460f), 150f);
        var pause = new UIPanelPause
        {
            panelPause = panel.Object,
            buttonsGroup = buttons.Object,
            resumeButton = Item(buttons, UIPanelPause.ResumeName, "RESUME", Play, PlayShade, 190f),
            restartButton = Item(buttons, UIPanelPause.RestartName, "RESTART", Retry, RetryShade, -20f),
            settingsButton = Item(buttons, UIPanelPause.SettingsName, "SETTINGS", TowerBlue, TowerBlueShade, -230f),
            mainMenuButton = Item(buttons, UIPanelPause.MainMenuName, "MAIN MENU", Slate, SlateShade, -440f),
            settings = SettingsScreen.Build(canvas),
            pauseButton = pauseButton,
        };
        panel.Object.SetActive(false);
        // Added to the canvas, not the panel, so hiding the panel does not deactivate the
        // component.
        canvas.Object.AddComponent(pause);
        return pause;
    }

    /// <summary>The HUD's round pause button: a plain button, which a bot tapping the screens' buttons leaves alone.</summary>
    public static Button HudButton(Transform hud, Vector2 position)
    {
        var disc = Image(hud, "ButtonPause", Icons.Get.Disc, Shade, TopLeft, position, new Vector2(120f, 120f));
        disc.RaycastTarget = true;
        // Bars 22 wide, centred 17 either side of the middle, leave a gap of 12.
        foreach (var x in new[] { -17f, 17f })
        {
            Panel(disc.Transform, "Bar", Color.White, Center, new Vector2(x, 0f), new Vector2(22f, 58f), 11f);
        }

        return disc.Object.AddComponent<Button>();
    }

    private static UIGenericButton Item(Transform parent, string name, string caption, Color face, Color edge, float y) =>
        SettingsScreen.RealTimeButton(parent, name, caption, face, edge, Center, new Vector2(0f, y), ButtonSize);
}
