using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>The main menu: the player's coins, the play button that leads to the tutorial, the level select and the settings.</summary>
public class UIMainMenu : Component
{
    public UIGenericButton buttonPlay = null!;
    public Label tmpCoins = null!;
    public UIGenericButton? buttonSettings;
    public UISettings? panelSettings;
    public UIGenericButton? buttonLevels;
    public UILevelSelect? panelLevels;

    protected override void OnCreated()
    {
        buttonPlay.onButtonDown += OnPlay;
        if (buttonSettings is not null && panelSettings is not null)
        {
            buttonSettings.onButtonDown += _ => panelSettings.Open();
        }

        if (buttonLevels is not null && panelLevels is not null)
        {
            buttonLevels.onButtonDown += _ =>
            {
                Global.Instance.analytics.UIInteractEvent("main_levels_button", "clicked");
                panelLevels.Open();
            };
        }
    }

    protected override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            panelSettings?.Close();
            panelLevels?.Close();
        }
    }

    protected override void OnFirstFrame() => tmpCoins.SetNumber(User.user.currency, "000");

    private static void OnPlay(string name)
    {
        // Reaching the root makes it on the first run, which starts the analytics services.
        Global.Instance.analytics.UIInteractEvent("main_play_button", "clicked");
        Global.Instance.gameMain.GoToTutorial();
    }
}
