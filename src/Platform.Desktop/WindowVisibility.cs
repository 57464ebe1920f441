namespace Hookblade.Platform.Desktop;

/// <summary>
/// Turns the window's focus and minimise flags into the game going to the background and coming back. A window that
/// has never had focus (a bare X server has no window manager to give it) counts as shown.
/// </summary>
internal sealed class WindowVisibility
{
    private bool seenFocus;

    public bool Shown { get; private set; } = true;

    /// <summary>True when the game went to the background with these flags, false when it came back, none when neither.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        seenFocus |= focused;
        var shown = (focused || !seenFocus) && !minimised;
        if (shown == Shown)
        {
            return null;
        }

        Shown = shown;
        return !shown;
    }
}
