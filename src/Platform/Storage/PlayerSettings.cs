namespace Hookblade.Platform.Storage;

/// <summary>
/// The player's settings for this machine (sound volumes, fullscreen, keyboard steering, reduced motion), kept in a store of
/// their own apart from the profile. Values read back from a hand-edited file are brought into range.
/// </summary>
public sealed class PlayerSettings
{
    public const float DefaultMusicVolume = 0.7f;

    private const string MasterVolumeKey = "volume_master";
    private const string EffectsVolumeKey = "volume_effects";
    private const string MusicVolumeKey = "volume_music";

    // The key the window has always remembered its fullscreen under, so an older settings file keeps it.
    private const string FullscreenKey = "window_fullscreen";
    private const string KeyboardSteeringKey = "keyboard_steering";
    private const string ReduceMotionKey = "reduce_motion";

    public PlayerSettings(Preferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
    }

    /// <summary>The store behind the settings; the window keeps its place here too.</summary>
    public Preferences Store { get; }

    /// <summary>Raised after any setting changes value.</summary>
    public event Action? Changed;

    /// <summary>0 to 1; scales every sound.</summary>
    public float MasterVolume
    {
        get => Volume(MasterVolumeKey, 1f);
        set => SetVolume(MasterVolumeKey, 1f, value);
    }

    public float EffectsVolume
    {
        get => Volume(EffectsVolumeKey, 1f);
        set => SetVolume(EffectsVolumeKey, 1f, value);
    }

    public float MusicVolume
    {
        get => Volume(MusicVolumeKey, DefaultMusicVolume);
        set => SetVolume(MusicVolumeKey, DefaultMusicVolume, value);
    }

    public bool Fullscreen
    {
        get => Flag(FullscreenKey);
        set => SetFlag(FullscreenKey, value);
    }

    /// <summary>The runner steers with the keyboard's axes instead of following the camera.</summary>
    public bool KeyboardSteering
    {
        get => Flag(KeyboardSteeringKey);
        set => SetFlag(KeyboardSteeringKey, value);
    }

    /// <summary>No hit-stop, camera punch or strike flash, and gentler shakes and hurt flash.</summary>
    public bool ReduceMotion
    {
        get => Flag(ReduceMotionKey);
        set => SetFlag(ReduceMotionKey, value);
    }

    private float Volume(string key, float fallback) => Math.Clamp(Store.GetFloat(key, fallback), 0f, 1f);

    private void SetVolume(string key, float fallback, float value)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A volume is a number from 0 to 1.");
        }

        value = Math.Clamp(value, 0f, 1f);
        if (Volume(key, fallback) == value)
        {
            return;
        }

        Store.SetFloat(key, value);
        Changed?.Invoke();
    }

    private bool Flag(string key) => Store.GetInt(key) == 1;

    private void SetFlag(string key, bool value)
    {
        if (Flag(key) == value)
        {
            return;
        }

        Store.SetInt(key, value ? 1 : 0);
        Changed?.Invoke();
    }
}
