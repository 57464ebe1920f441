using Hookblade.Platform.Scenes;

/// <summary>
/// Carries the player's settings into the game: keyboard steering to the runner of every level as it loads, and to
/// the running one at once when the setting changes. It sits on the persistent root, so it outlives the levels.
/// </summary>
public class SettingsController : Component
{
    public void ApplySettings()
    {
        if (PlayerController.instance is { } player)
        {
            player.pcControls = Engine.Settings.KeyboardSteering;
        }
    }

    protected override void OnCreated()
    {
        Engine.Settings.Changed += ApplySettings;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        ApplySettings();
    }

    protected override void OnDestroyed()
    {
        Engine.Settings.Changed -= ApplySettings;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode) => ApplySettings();
}
