using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>The main menu: the player's coins, the play button that leads to the tutorial, and the settings.</summary>
public class UIMainMenu : Component
{
    public UIGenericButton buttonPlay = null!;
    public Label tmpCoins = null!;
    public UIGenericButton? buttonSettings;
    public UISettings? panelSettings;

    protected override void OnCreated()
    {
        buttonPlay.onButtonDown += OnPlay;
        if (buttonSettings is not null && panelSettings is not null)
        {
            buttonSettings.onButtonDown += _ => panelSettings.Open();
        }
    }

    protected override void OnFrame()
    {
        if (panelSettings is not null && Engine.Input.GetKeyDown(Key.Escape))
        {
            panelSettings.Close();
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
