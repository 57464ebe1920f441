using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using static Hookblade.Content.Screens.Shapes;

namespace Hookblade.Content.Screens;

/// <summary>
/// The screens' pictures, painted once per run from flat shapes: white masks that images tint, and the coin in
/// its own colours. Edges are smoothed over a pixel, and clear pixels keep the edge's colour so filtering leaves
/// no dark fringe.
/// </summary>
internal sealed class Icons
{
    /// <summary>Texture pixels of <see cref="Rounded"/>'s corners, its slice border.</summary>
    public const float RoundedBorder = 46f;

    private static readonly RunLocal<Icons?> Current = new();

    private Icons()
    {
        Rounded = Mask("Rounded", 96, p => Box(p, Vector2.Zero, new Vector2(0.98f), 0.9f));
        Disc = Mask("Disc", 128, p => Circle(p, Vector2.Zero, 0.96f));
        Ring = Mask("Ring", 128, p => MathF.Abs(Circle(p, Vector2.Zero, 0.8f)) - 0.13f);
        Glow = Soft("Glow", 64, p => 1f - p.Length());
        Vignette = Soft("Vignette", 64, p => MathF.Pow(Math.Clamp((MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - 0.45f) / 0.55f, 0f, 1f), 1.6f));
        Arrow = Mask("Arrow", 128, p => Union(
            Box(p, new Vector2(-0.35f, 0f), new Vector2(0.5f, 0.17f), 0.08f),
            Triangle(p, new Vector2(0.05f, -0.6f), new Vector2(0.95f, 0f), new Vector2(0.05f, 0.6f))));
        Heart = Mask("Heart", 128, p => Shapes.Heart(p * 0.62f) / 0.62f);
        Hand = Outlined("Hand", 192, 0.08f, p => Union(
            Capsule(p, new Vector2(-0.1f, -0.1f), new Vector2(-0.1f, 0.76f), 0.16f),
            Box(p, new Vector2(0.1f, -0.3f), new Vector2(0.4f, 0.36f), 0.22f),
            Capsule(p, new Vector2(-0.28f, -0.32f), new Vector2(-0.52f, -0.02f), 0.14f)));
        Figure = Mask("Figure", 128, p => Union(
            Circle(p, new Vector2(0f, 0.66f), 0.2f),
            Box(p, new Vector2(0f, 0.06f), new Vector2(0.34f, 0.36f), 0.14f),
            Capsule(p, new Vector2(-0.38f, 0.3f), new Vector2(-0.6f, -0.3f), 0.12f),
            Capsule(p, new Vector2(0.38f, 0.3f), new Vector2(0.6f, -0.3f), 0.12f),
            Capsule(p, new Vector2(-0.17f, -0.3f), new Vector2(-0.22f, -0.86f), 0.13f),
            Capsule(p, new Vector2(0.17f, -0.3f), new Vector2(0.22f, -0.86f), 0.13f)));
        Tower = Mask("Tower", 128, p => MathF.Max(
            Union(
                Box(p, new Vector2(0f, -0.3f), new Vector2(0.42f, 0.62f)),
                Box(p, new Vector2(0f, 0.4f), new Vector2(0.58f, 0.14f)),
                Box(p, new Vector2(-0.46f, 0.66f), new Vector2(0.12f, 0.14f)),
                Box(p, new Vector2(0f, 0.66f), new Vector2(0.12f, 0.14f)),
                Box(p, new Vector2(0.46f, 0.66f), new Vector2(0.12f, 0.14f))),
            -Union(Box(p, new Vector2(0f, -0.72f), new Vector2(0.16f, 0.22f)), Circle(p, new Vector2(0f, -0.5f), 0.16f))));
        Sword = Mask("Sword", 128, p => Union(
            Triangle(p, new Vector2(-0.1f, -0.2f), new Vector2(0.1f, -0.2f), new Vector2(0f, 0.95f)),
            Box(p, new Vector2(0f, -0.26f), new Vector2(0.34f, 0.06f), 0.04f),
            Box(p, new Vector2(0f, -0.55f), new Vector2(0.06f, 0.24f)),
            Circle(p, new Vector2(0f, -0.84f), 0.1f)));
        Check = Mask("Check", 128, p => Union(
            Capsule(p, new Vector2(-0.58f, 0.02f), new Vector2(-0.18f, -0.4f), 0.15f),
            Capsule(p, new Vector2(-0.18f, -0.4f), new Vector2(0.6f, 0.48f), 0.15f)));
        Lock = Mask("Lock", 128, p => Union(
            MathF.Max(Box(p, new Vector2(0f, -0.34f), new Vector2(0.6f, 0.46f), 0.14f), -Union(Circle(p, new Vector2(0f, -0.26f), 0.13f), Box(p, new Vector2(0f, -0.48f), new Vector2(0.06f, 0.18f)))),
            MathF.Max(MathF.Abs(Circle(p, new Vector2(0f, 0.22f), 0.38f)) - 0.11f, -0.1f - p.Y)));
        Grid = Mask("Grid", 128, p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i < 9; i++)
            {
                d = MathF.Min(d, Box(p, new Vector2(((i % 3) - 1) * 0.64f, ((i / 3) - 1) * 0.64f), new Vector2(0.25f), 0.08f));
            }

            return d;
        });
        Coin = Paint("Coin", 128, p =>
        {
            var d = Circle(p, Vector2.Zero, 0.95f);
            var rim = new Color(0.8f, 0.47f, 0.08f);
            var face = new Color(1f, 0.78f, 0.18f);
            var shine = new Color(1f, 0.93f, 0.55f);
            var inner = Circle(p, Vector2.Zero, 0.74f);
            var mark = Box(p, Vector2.Zero, new Vector2(0.13f, 0.42f), 0.1f);
            var color = Color.Lerp(rim, face, Cover(inner, 128));
            color = Color.Lerp(color, rim, Cover(mark, 128) * 0.8f);
            color = Color.Lerp(color, shine, Cover(Circle(p, new Vector2(-0.3f, 0.38f), 0.16f), 128) * 0.8f);
            return color with { A = Cover(d, 128) };
        });
    }

    public static Icons Get => Current.Value ??= new Icons();

    /// <summary>A rounded square for sliced panels, bars and buttons; its corners are <see cref="RoundedBorder"/> pixels.</summary>
    public Texture Rounded { get; }

    public Texture Disc { get; }

    public Texture Ring { get; }

    /// <summary>A soft round light, strongest at its centre.</summary>
    public Texture Glow { get; }

    /// <summary>Clear in the middle, thickening toward the edges: the hurt flash.</summary>
    public Texture Vignette { get; }

    /// <summary>Points right.</summary>
    public Texture Arrow { get; }

    public Texture Heart { get; }

    /// <summary>A pointing hand, white with a dark rim.</summary>
    public Texture Hand { get; }

    /// <summary>A standing body: the runner or a titan, by its tint.</summary>
    public Texture Figure { get; }

    public Texture Tower { get; }

    /// <summary>Points up.</summary>
    public Texture Sword { get; }

    /// <summary>A tick: a level won.</summary>
    public Texture Check { get; }

    /// <summary>A padlock: a level not open yet.</summary>
    public Texture Lock { get; }

    /// <summary>Three rows of three squares: the level select.</summary>
    public Texture Grid { get; }

    public Texture Coin { get; }

    // How much of a pixel a shape covers, from its distance in the unit square's units.
    private static float Cover(float distance, int size) => Math.Clamp(0.5f - (distance * size * 0.5f), 0f, 1f);

    private static Texture Mask(string name, int size, Func<Vector2, float> shape) =>
        Paint(name, size, p => Color.White with { A = Cover(shape(p), size) });

    private static Texture Soft(string name, int size, Func<Vector2, float> alpha) =>
        Paint(name, size, p => Color.White with { A = Math.Clamp(alpha(p), 0f, 1f) });

    private static Texture Outlined(string name, int size, float rim, Func<Vector2, float> shape) =>
        Paint(name, size, p =>
        {
            var d = shape(p);
            var ink = new Color(0.12f, 0.14f, 0.2f);
            return Color.Lerp(ink, Color.White, Cover(d + rim, size)) with { A = Cover(d, size) };
        });

    // Pixel centres in -1..1 on both axes, rows from the bottom as textures run.
    private static Texture Paint(string name, int size, Func<Vector2, Color> color)
    {
        var texture = new Texture(name, size, size) { Repeat = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(((x + 0.5f) / size * 2f) - 1f, ((y + 0.5f) / size * 2f) - 1f);
                texture.SetPixel(x, y, color(p));
            }
        }

        return texture;
    }
}
