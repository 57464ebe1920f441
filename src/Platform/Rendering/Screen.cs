namespace Hookblade.Platform.Rendering;

/// <summary>
/// The drawing surface: its size in pixels, its pixel density, and the captures asked for this frame.
/// Screen points are in pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly List<CaptureRequest> captures = [];

    internal Screen()
    {
    }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Pixels per density-independent unit; 1 on an ordinary desktop display.</summary>
    public float DensityScale { get; private set; } = 1f;

    /// <summary>Captures to write at the end of this frame, in the order they were asked for.</summary>
    public IReadOnlyList<CaptureRequest> PendingCaptures => captures;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels has no area.");
        }

        Width = width;
        Height = height;
    }

    public void SetDensityScale(float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The density scale must be a positive number.");
        }

        DensityScale = scale;
    }

    /// <summary>Asks for a PNG capture at <paramref name="supersize"/> times the screen's resolution, written at the end of the frame.</summary>
    public void RequestCapture(string path, int supersize = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        captures.Add(new CaptureRequest(path, Math.Max(1, supersize)));
    }

    /// <summary>Captures not taken by the end of a frame are dropped, so a run without a window never piles them up.</summary>
    internal void EndFrame() => captures.Clear();
}
