using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookblade.Bench.Rendering;
using Hookblade.Content;
using Hookblade.Platform.Desktop;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.UI;
using Hookblade.TestSupport;
using Raylib_cs;

namespace Hookblade.Bench.UI;

/// <summary>
/// The tutorial screen (sliced panels, icons, outlined labels, a button) drawn as an engine frame, against bare
/// Raylib drawing as many rectangles and letters in the same window: the toolkit's overhead.
/// </summary>
[MemoryDiagnoser]
public class DrawnUiBenchmarks
{
    private readonly List<Rectangle> rectangles = [];
    private readonly List<(int Codepoint, Vector2 At, float Size)> letters = [];
    private VirtualDisplay? display;
    private HeadlessHost host = null!;
    private DesktopWindow window = null!;
    private Font font;

    [GlobalSetup]
    public void Setup()
    {
        display = BenchWindow.DisplayIfNone();

        host = new HeadlessHost();
        window = BenchWindow.OpenUnpaced(host.Loop);
        GameContent.Register(host.Engine);
        host.Engine.Scenes.Load(GameMain.sceneTutorialUI);
        host.Step(3);
        font = Raylib.GetFontDefault();

        // The same pieces as plain screen rectangles and strings, made once.
        var surface = new Vector2(host.Engine.Screen.Width, host.Engine.Screen.Height);
        var canvas = host.Engine.Rendering.Canvases[0];
        var graphics = new List<Graphic>();
        canvas.CollectGraphics(graphics);
        Span<Vector2> c = stackalloc Vector2[4];
        Span<ImageQuad> quads = stackalloc ImageQuad[9];
        foreach (var g in graphics)
        {
            g.GetPixelCorners(canvas, surface, c);
            var min = Vector2.Min(c[0], c[2]);
            var size = Vector2.Abs(c[2] - c[0]);
            if (g is Label label)
            {
                // Letter by letter, as Raylib's own text drawing goes, with the advances worked out here.
                // Its shadow and the eight copies of its rim are drawn as texts too.
                var copies = 1 + (label.OutlineWidth > 0f ? 8 : 0) + (label.ShadowColor.A > 0f ? 1 : 0);
                var fontSize = label.FontSize * canvas.ScaleFactor;
                for (var k = 0; k < copies; k++)
                {
                    var at = new Vector2(min.X + k, surface.Y - min.Y - size.Y);
                    foreach (var letter in label.Text)
                    {
                        letters.Add((letter, at, fontSize));
                        at.X += Raylib.GetGlyphInfo(font, letter).AdvanceX * fontSize / font.BaseSize;
                    }
                }
            }
            else if (g is Hookblade.Platform.UI.Image image)
            {
                // A sliced panel is nine pieces.
                for (var k = image.GetQuads(quads); k > 0; k--)
                {
                    rectangles.Add(new Rectangle(min.X, surface.Y - min.Y - size.Y, size.X, size.Y));
                }
            }
        }

        BareRaylibUi();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Dispose();
        host.Dispose();
        display?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibUi()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        foreach (var r in rectangles)
        {
            Raylib.DrawRectangleRec(r, Color.DarkBlue);
        }

        foreach (var (letter, at, size) in letters)
        {
            Raylib.DrawTextCodepoint(font, letter, at, size, Color.White);
        }

        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineFrameWithTutorial()
    {
        host.Engine.MakeCurrent();
        host.Loop.RunFrame(HeadlessHost.DefaultFrameTime);
    }
}
