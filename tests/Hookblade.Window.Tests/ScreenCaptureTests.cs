/*
 * Draws the game's menu, tutorial and in-level screens in a desktop window and checks the colours
 * that reach the picture. Each test loads a scene and steps the host, then looks up live
 * components with Find and turns relative spots on their graphics into pixels with At. Shoot
 * renders one more frame to a PNG and returns the colours at those pixels, in the order the points
 * were passed. Points are computed from the current layout, so any change of scene, page or health
 * has to be stepped before At is called.
 */
using System.Numerics;
using Hookblade.Content;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using Raylib_cs;
using Color = Hookblade.Platform.Color;
using Image = Hookblade.Platform.UI.Image;

namespace Hookblade.Window.Tests;

/// <summary>The game's screens drawn in the window, captured and checked where their parts are laid out.</summary>
public sealed class ScreenCaptureTests : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own folder and
    /// Dispose removes only that test's captures.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("hb-screens-").FullName;

    /// <summary>
    /// Taking the fixture as a parameter is enough, since xUnit has constructed it by then; the
    /// discard merely uses the parameter.
    /// </summary>
    public ScreenCaptureTests(DisplayFixture display) => _ = display;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static T Find<T>(HeadlessHost host, Func<T, bool>? match = null)
        where T : Component
    {
        var all = new List<T>();
        foreach (var root in host.Engine.Scenes.LoadedScenes.SelectMany(s => s.Roots))
        {
            // A fresh list per root keeps the result right whether or not the call clears the list
            // it is given.
            var found = new List<T>();
            root.GetComponentsInChildren(found);
            all.AddRange(found);
        }

        // Throws when nothing matches, so a missing component fails the test here; with several
        // matches the first in scene and root order wins.
        return all.First(match ?? (_ => true));
    }

    // A point of a graphic's rectangle (0 to 1 from its lower-left corner) in screen pixels.
    private static Vector2 At(HeadlessHost host, Graphic graphic, float x, float y)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        graphic.GetPixelCorners(graphic.Object.GetComponentInParent<Canvas>()!, new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height), c);
        // Corner 0 is the origin, corner 1 gives the x axis and corner 3 the y axis. With corners
        // 0, 1 and 3 at (100, 200), (300, 200) and (100, 260), the point (0.25, 0.5) lands on
        // (150, 230).
        return c[0] + ((c[1] - c[0]) * x) + ((c[3] - c[0]) * y);
    }

    private static Image Face(UIGenericButton button) => button.Transform.Find("Face")!.Object.GetComponent<Image>()!;

    private Color[] Shoot(HeadlessHost host, string name, params Vector2[] points)
    {
        var path = Path.Combine(folder, name + ".png");
        host.Engine.Screen.RequestCapture(path);
        // The request is served by the frame this step draws, so the file can only be loaded
        // afterwards.
        host.Step();
        var image = Raylib.LoadImage(path);
        try
        {
            return [.. points.Select(p =>
            {
                // Points count y upwards and image rows count downwards: in a picture 960 high, y
                // = 0 reads row 959.
                var c = Raylib.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                return new Color(c.R / 255f, c.G / 255f, c.B / 255f);
            })];
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Compares each channel separately and ignores alpha; 0.08 allows about 20 of 255 levels.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what, float tolerance = 0.08f) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: {actual}, expected near {expected}");

    /// <summary>
    /// The caller owns both results and must dispose of them.
    /// </summary>
    private static (HeadlessHost Host, DesktopWindow Window) Open(string scene)
    {
        var host = new HeadlessHost();
        var window = DesktopWindow.Open(host.Loop);
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(scene);
        host.StepSeconds(0.5f);
        return (host, window);
    }

    [WindowFact]
    public void The_menu_shows_its_play_button_with_round_corners_and_an_outlined_title()
    {
        var (host, window) = Open(GameMain.sceneMainMenu);
        using var _ = host;
        using var __ = window;
        var menu = Find<UIMainMenu>(host);
        var face = Face(menu.buttonPlay);
        var title = Find<Label>(host, l => l.Text == "HOOKBLADE");
        // Where the letters fall is not known in advance, so 200 points sweep the title at
        // mid-height.
        var row = Enumerable.Range(0, 200).Select(i => At(host, title, i / 200f, 0.5f)).ToArray();

        // Results 0 to 2 are the face, its upper-left corner and the button's lower edge; the
        // title's sweep starts at 3.
        var shot = Shoot(host, "menu", [At(host, face, 0.15f, 0.5f), At(host, face, 0.005f, 0.995f), At(host, menu.buttonPlay.GetComponent<Image>()!, 0.5f, 0.02f), .. row]);

        AssertNear(face.Color, shot[0], "play button face");
        Assert.True(shot[1].G < face.Color.G - 0.05f || shot[1].R > face.Color.R + 0.1f, $"the rounded corner shows what lies behind, not the face: {shot[1]}");
        Assert.True(shot[2].G < 0.6f && shot[2].G > 0.3f, $"the button's darker edge below its face: {shot[2]}");
        // One near-white point proves the letters' fill and one dark point their outline.
        Assert.Contains(shot[3..], c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        Assert.Contains(shot[3..], c => c.R < 0.2f && c.G < 0.2f && c.B < 0.3f);
    }

    [WindowFact]
    public void The_second_tutorial_page_shows_its_pictures_and_the_next_button()
    {
        var (host, window) = Open(GameMain.sceneTutorialUI);
        using var _ = host;
        using var __ = window;
        var tutorial = Find<UITutorial>(host);
        tutorial.tutorial01.SetActive(false);
        tutorial.tutorial02.SetActive(true);
        // Lets a frame pass with the second page active before its parts are measured.
        host.Step();
        var tower = Find<Image>(host, i => i.Object.Name == "Tower");
        var face = Face(tutorial.nextButton);

        var shot = Shoot(host, "tutorial", At(host, face, 0.15f, 0.5f), At(host, tower, 0.3f, 0.5f), At(host, tower, 0.5f, 0.15f));

        AssertNear(face.Color, shot[0], "next button face");
        AssertNear(tower.Color, shot[1], "tower picture");
        AssertNear(new Color(0.1f, 0.13f, 0.27f), shot[2], "the card through the tower's door", 0.15f);
    }

    [WindowFact]
    public void The_hud_shows_its_bars_filled_and_the_victory_panel_its_button()
    {
        var host = new HeadlessHost();
        using var window = DesktopWindow.Open(host.Loop);
        using var _ = host;
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneMainMenu);
        host.Step();
        GameMain.Instance.GoToLevel(1);
        host.StepSeconds(0.5f);
        var hud = Find<UIPanelInGame>(host);
        // The samples at 0.25 and 0.75 fall on either side of the half-filled bar's end.
        PlayerController.Instance.Health = 50f;
        host.StepSeconds(3f);

        var bars = Shoot(host, "hud", At(host, hud.healthBar, 0.25f, 0.5f), At(host, hud.healthBar, 0.75f, 0.5f), At(host, hud.objectiveBar, 0.9f, 0.5f));

        AssertNear(hud.healthBar.Color, bars[0], "the health bar's filled half");
        Assert.True(MathF.Abs(bars[1].G - hud.healthBar.Color.G) > 0.15f, $"the health bar's empty half shows the track: {bars[1]}");
        AssertNear(hud.objectiveBar.Color, bars[2], "the full tower bar");

        Game.Instance.LevelCompleted();
        host.StepSeconds(2f + 1.5f);
        var victory = Find<UIPanelVictory>(host);
        var face = Face(victory.nextLevelButton);

        var shot = Shoot(host, "victory", At(host, face, 0.15f, 0.5f));

        AssertNear(face.Color, shot[0], "next level button face");
    }
}
