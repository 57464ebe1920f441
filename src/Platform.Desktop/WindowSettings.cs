using Hookblade.Platform.Storage;

namespace Hookblade.Platform.Desktop;

/// <summary>The window's place, size and fullscreen between runs, kept in the settings store (never the profile).</summary>
public sealed class WindowSettings(Preferences store)
{
    private const string XKey = "window_x";
    private const string YKey = "window_y";
    private const string WidthKey = "window_width";
    private const string HeightKey = "window_height";
    private const string FullscreenKey = "window_fullscreen";

    /// <summary>The last run's windowed content rectangle, or none.</summary>
    public PixelRect? Geometry =>
        store.HasKey(XKey) && store.HasKey(YKey) && store.GetInt(WidthKey) > 0 && store.GetInt(HeightKey) > 0
            ? new PixelRect(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey))
            : null;

    public bool Fullscreen => store.GetInt(FullscreenKey) == 1;

    /// <summary>Records the window as it is now and writes the store.</summary>
    public void Remember(PixelRect geometry, bool fullscreen)
    {
        store.SetInt(XKey, geometry.X);
        store.SetInt(YKey, geometry.Y);
        store.SetInt(WidthKey, geometry.Width);
        store.SetInt(HeightKey, geometry.Height);
        store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        store.Commit();
    }
}
