using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>The main menu: the player's coins and the play button that leads to the tutorial.</summary>
public class UIMainMenu : Component
{
    public UIGenericButton buttonPlay = null!;
    public Label tmpCoins = null!;

    protected override void OnCreated() => buttonPlay.onButtonDown += OnPlay;

    protected override void OnFirstFrame() => tmpCoins.SetNumber(User.user.currency, "000");

    private static void OnPlay(string name)
    {
        // Reaching the root makes it on the first run, which starts the analytics services.
        Global.Instance.analytics.UIInteractEvent("main_play_button", "clicked");
        Global.Instance.gameMain.GoToTutorial();
    }
}
