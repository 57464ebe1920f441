namespace Hookblade.Platform.Desktop;

/// <summary>Whether the display the player's session names can take a window, asked before the window library tries.</summary>
internal static class DisplayCheck
{
    /// <summary>
    /// Why no window can open on the display that DISPLAY names, or none if it looks usable. On X11 the server is
    /// asked itself, and the connection that asked is handed back in <paramref name="held"/> to be closed once the
    /// window is up: a bare X server resets when its last client leaves, and refuses clients while it does.
    /// </summary>
    public static string? Problem(out nint held)
    {
        held = 0;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display is available (DISPLAY is not set).";
        }

        // A server that died leaves its socket behind, and the window library goes on as if it had a window
        // when it cannot connect, so ask the server itself.
        held = X11.OpenNamed(display);
        return held != 0 ? null : $"No X server is running on display {display}.";
    }
}
