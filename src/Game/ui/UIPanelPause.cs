using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>
/// The pause screen over a running level. Esc, the HUD's pause button or the app going to the background bring it
/// up; it hides the game through the analytics bridge, so the game clock stands still as when the social SDK hides
/// it, and only resume (its button or Esc) lets the level go on. Restart and main menu leave the level without
/// ending it, so nothing is credited and the profile stays as it was.
/// </summary>
public class UIPanelPause : Component
{
    public const string ResumeName = "ButtonResume";
    public const string RestartName = "ButtonRestart";
    public const string SettingsName = "ButtonSettings";
    public const string MainMenuName = "ButtonMainMenu";

    public SceneObject panelPause = null!;
    public SceneObject buttonsGroup = null!;
    public UIGenericButton resumeButton = null!;
    public UIGenericButton restartButton = null!;
    public UIGenericButton settingsButton = null!;
    public UIGenericButton mainMenuButton = null!;
    public UISettings settings = null!;

    /// <summary>The HUD's button; a plain one, so a player bot that taps screens' buttons never pauses by itself.</summary>
    public Button? pauseButton;

    private bool levelOver;
    private bool leaving;
    private bool inputWasActive;

    public bool isPaused { get; private set; }

    public void Pause()
    {
        if (isPaused || levelOver || leaving)
        {
            return;
        }

        isPaused = true;

        // Taps on the screen's buttons must not throw the hook or turn the view meanwhile.
        if (PlayerController.instance is { } player)
        {
            inputWasActive = player.inputActive;
            player.inputActive = false;
        }

        SetPauseButtonShown(false);
        panelPause.SetActive(true);
        ShowButtons();
        Global.Instance.analytics.PauseGame(true);
    }

    public void Resume()
    {
        if (!isPaused || leaving)
        {
            return;
        }

        settings.Close();
        panelPause.SetActive(false);
        SetPauseButtonShown(true);
        Unpause();
    }

    protected override void OnCreated()
    {
        foreach (var button in Buttons())
        {
            button.onButtonDown += OnButtonDown;
        }

        settings.onClosed += ShowButtons;
        pauseButton?.AddListener(Pause);
    }

    protected override void OnFirstFrame()
    {
        var game = Game.Instance;
        game.onLevelCompleted += OnLevelOver;
        game.onLevelFailed += OnLevelOver;
    }

    protected override void OnFrame()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (settings.isOpen)
        {
            settings.Close();
        }
        else if (isPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            Pause();
        }
    }

    private void OnButtonDown(string name)
    {
        // A button reports its press a moment late: one pressed just after another closed the screen counts for
        // nothing, or a quick tap after resume would restart the level.
        if (!isPaused || leaving)
        {
            return;
        }

        var main = Global.Instance.gameMain;
        switch (name)
        {
            case ResumeName:
                Resume();
                break;
            case RestartName:
                Leave(() => main.GoToLevel(main.currentLevel));
                break;
            case SettingsName:
                buttonsGroup.SetActive(false);
                settings.Open();
                break;
            case MainMenuName:
                Leave(main.GoToMainScreen);
                break;
        }
    }

    private void Leave(Action load)
    {
        if (leaving)
        {
            return;
        }

        leaving = true;

        // The clock runs again for the next scene; this level is dropped by the load before it steps again.
        Unpause();
        load();
    }

    private void Unpause()
    {
        isPaused = false;
        if (PlayerController.instance is { } player)
        {
            player.inputActive = inputWasActive;
        }

        Global.Instance.analytics.PauseGame(false);
    }

    private void ShowButtons()
    {
        buttonsGroup.SetActive(true);
        foreach (var button in Buttons())
        {
            button.ButtonAppear();
        }
    }

    private UIGenericButton[] Buttons() => [resumeButton, restartButton, settingsButton, mainMenuButton];

    private void SetPauseButtonShown(bool shown)
    {
        if (pauseButton is not null)
        {
            pauseButton.Object.SetActive(shown && !levelOver);
        }
    }

    private void OnLevelOver()
    {
        levelOver = true;
        SetPauseButtonShown(false);
    }
}
