namespace Hookblade.Platform.Desktop;

/// <summary>What the window does about fullscreen in a frame.</summary>
internal enum FullscreenAction
{
    None,
    Toggle,
    Minimise,
}

/// <summary>
/// F11 or Alt+Enter toggles fullscreen, and so does the settings screen asking for the other state; a fullscreen
/// window that loses focus gets out of the way by minimising, as desktop games do, instead of covering the program
/// the player switched to.
/// </summary>
internal sealed class FullscreenRule
{
    private bool wasFocused;

    /// <param name="asked">The fullscreen setting when it changed since the last frame, else none.</param>
    public FullscreenAction Update(bool togglePressed, bool fullscreen, bool focused, bool? asked = null)
    {
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (fullscreen && lostFocus)
        {
            return FullscreenAction.Minimise;
        }

        return togglePressed || (asked is { } wanted && wanted != fullscreen) ? FullscreenAction.Toggle : FullscreenAction.None;
    }
}
