namespace Hookblade.Platform.Desktop;

/// <summary>What the window does about fullscreen in a frame.</summary>
internal enum FullscreenAction
{
    None,
    Toggle,
    Minimise,
}

/// <summary>
/// F11 or Alt+Enter toggles fullscreen; a fullscreen window that loses focus gets out of the way by minimising,
/// as desktop games do, instead of covering the program the player switched to.
/// </summary>
internal sealed class FullscreenRule
{
    private bool wasFocused;

    public FullscreenAction Update(bool togglePressed, bool fullscreen, bool focused)
    {
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (fullscreen && lostFocus)
        {
            return FullscreenAction.Minimise;
        }

        return togglePressed ? FullscreenAction.Toggle : FullscreenAction.None;
    }
}
