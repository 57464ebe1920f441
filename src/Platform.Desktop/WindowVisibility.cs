namespace Hookblade.Platform.Desktop;

/// <summary>
/// Turns the window's focus and minimise flags into the game's shown and hidden signals: the social SDK's hide
/// callback and the engine's app pause. A window that has never had focus (a bare X server has no window
/// manager to give it) counts as shown.
/// </summary>
internal sealed class WindowVisibility
{
    private readonly Engine engine;
    private bool seenFocus;

    public WindowVisibility(Engine engine) => this.engine = engine;

    public bool Shown { get; private set; } = true;

    public void Update(bool focused, bool minimised)
    {
        seenFocus |= focused;
        var shown = (focused || !seenFocus) && !minimised;
        if (shown == Shown)
        {
            return;
        }

        Shown = shown;
        engine.Social.NotifyGameShown(shown);
        engine.SetAppPaused(!shown);
    }
}
