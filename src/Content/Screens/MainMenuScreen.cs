using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>The menu over its 3D scene: the title, the coin counter, the big play button with the level select beside it, and the settings under them.</summary>
internal static class MainMenuScreen
{
    public static UIMainMenu Build(Transform canvas)
    {
        // A phone's layout, shrunk on wider screens so the buttons keep clear of the title.
        var frame = TutorialScreen.Frame(canvas);
        Text(frame, "HOOKBLADE", Top, new Vector2(0f, -430f), 150f);
        Text(frame, "HOOK  \u00b7  STRIKE  \u00b7  PROTECT", Top, new Vector2(0f, -580f), 54f, Gold);

        var coins = CoinCounter(canvas, TopRight, new Vector2(-210f, -120f));
        var play = Button(frame, "ButtonPlay", "PLAY", Play, PlayShade, Bottom, new Vector2(-150f, 430f), new Vector2(560f, 210f));

        // After play, so play stays the first button a bot taps.
        var levels = LevelsButton(frame, new Vector2(300f, 430f));
        var settings = SettingsScreen.RealTimeButton(frame, "ButtonSettings", "SETTINGS", Slate, SlateShade, Bottom, new Vector2(0f, 230f), new Vector2(420f, 120f));

        var menu = canvas.Object.AddComponent<UIMainMenu>();
        menu.buttonPlay = play;
        menu.buttonLevels = levels;
        menu.buttonSettings = settings;
        menu.panelSettings = SettingsScreen.Build(canvas);
        menu.panelLevels = LevelSelectScreen.Build(canvas);
        menu.tmpCoins = coins;
        return menu;
    }

    /// <summary>The level select's button beside play, as tall as it: a grid of squares over a small caption.</summary>
    private static UIGenericButton LevelsButton(Transform frame, Vector2 position)
    {
        var button = Button(frame, "ButtonLevels", string.Empty, TowerBlue, TowerBlueShade, Bottom, position, new Vector2(280f, 210f), corner: 70f);
        var face = button.Transform.Find("Face")!;
        Image(face, "Grid", Icons.Get.Grid, Color.White, Center, new Vector2(0f, 22f), new Vector2(92f, 92f));
        Text(face, "LEVELS", Center, new Vector2(0f, -58f), 46f, width: 260f);
        return button;
    }

    /// <summary>A dark pill with a coin and its number; the number's label is returned.</summary>
    public static Hookblade.Platform.UI.Label CoinCounter(Transform parent, Vector2 anchor, Vector2 position)
    {
        var pill = Panel(parent, "Coins", Shade, anchor, position, new Vector2(340f, 116f), 58f);
        Image(pill.Transform, "Coin", Icons.Get.Coin, Color.White, Left, new Vector2(58f, 0f), new Vector2(100f, 100f));
        return Text(pill.Transform, "000", Center, new Vector2(40f, 0f), 68f, width: 240f);
    }
}
