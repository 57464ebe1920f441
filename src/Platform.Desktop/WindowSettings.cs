using Hookblade.Platform.Storage;

namespace Hookblade.Platform.Desktop;

/// <summary>
/// The window's place and size between runs, kept in the settings store (never the profile); whether it is
/// fullscreen is the player's setting (<see cref="PlayerSettings.Fullscreen"/>) in the same store.
/// </summary>
public sealed class WindowSettings(Preferences store)
{
    private const string XKey = "window_x";
    private const string YKey = "window_y";
    private const string WidthKey = "window_width";
    private const string HeightKey = "window_height";

    /// <summary>The last run's windowed content rectangle, or none.</summary>
    public PixelRect? Geometry =>
        store.HasKey(XKey) && store.HasKey(YKey) && store.GetInt(WidthKey) > 0 && store.GetInt(HeightKey) > 0
            ? new PixelRect(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey))
            : null;

    /// <summary>Records the windowed rectangle as it is now and writes the store.</summary>
    public void Remember(PixelRect geometry)
    {
        store.SetInt(XKey, geometry.X);
        store.SetInt(YKey, geometry.Y);
        store.SetInt(WidthKey, geometry.Width);
        store.SetInt(HeightKey, geometry.Height);
        store.Commit();
    }
}
