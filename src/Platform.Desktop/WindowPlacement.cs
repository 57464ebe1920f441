using Hookblade.Platform.Rendering;

namespace Hookblade.Platform.Desktop;

/// <summary>A rectangle of desktop pixels, y down from the top-left of the whole desktop.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Contains(PixelRect other) => other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    /// <summary>The part both share, or none.</summary>
    public PixelRect? Intersect(PixelRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return right > x && bottom > y ? new PixelRect(x, y, right - x, bottom - y) : null;
    }
}

/// <summary>The window manager's decorations around the window's content: the title bar is usually the top.</summary>
public readonly record struct FrameExtents(int Left, int Right, int Top, int Bottom);

/// <summary>Where the window opens: its content rectangle on the desktop.</summary>
internal static class WindowPlacement
{
    /// <summary>
    /// A size asked for on the command line is kept as it is; else the last run's window if it still fits the work
    /// area with its frame; else the largest portrait 9:16 window, at most the default size times the desktop's
    /// scale, that fits. Always centred, and never with the title bar above the work area.
    /// </summary>
    public static PixelRect Choose(PixelRect workArea, FrameExtents frame, float scale, (int Width, int Height)? requested, PixelRect? saved)
    {
        if (requested is var (width, height))
        {
            return Centre(workArea, frame, width, height);
        }

        if (saved is { } last && workArea.Contains(WithFrame(last, frame)))
        {
            return last;
        }

        var availableWidth = workArea.Width - frame.Left - frame.Right;
        var availableHeight = workArea.Height - frame.Top - frame.Bottom;
        var fitHeight = (int)Math.Min(MathF.Round(Screen.DefaultHeight * scale), Math.Min(availableHeight, availableWidth * (long)Screen.DefaultHeight / Screen.DefaultWidth));
        var fitWidth = (int)(fitHeight * (long)Screen.DefaultWidth / Screen.DefaultHeight);
        return Centre(workArea, frame, Math.Max(1, fitWidth), Math.Max(1, fitHeight));
    }

    /// <summary>The window with its decorations.</summary>
    public static PixelRect WithFrame(PixelRect content, FrameExtents frame) =>
        new(content.X - frame.Left, content.Y - frame.Top, content.Width + frame.Left + frame.Right, content.Height + frame.Top + frame.Bottom);

    private static PixelRect Centre(PixelRect workArea, FrameExtents frame, int width, int height)
    {
        var outerWidth = width + frame.Left + frame.Right;
        var outerHeight = height + frame.Top + frame.Bottom;
        var x = workArea.X + Math.Max(0, (workArea.Width - outerWidth) / 2) + frame.Left;
        var y = workArea.Y + Math.Max(0, (workArea.Height - outerHeight) / 2) + frame.Top;
        return new PixelRect(x, y, width, height);
    }
}
