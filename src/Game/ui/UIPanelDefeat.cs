using Hookblade.Platform.UI;

/// <summary>The defeat panel: the coin reward, the caption when the tower fell, and the retry button.</summary>
public class UIPanelDefeat : UIPanelReward
{
    public Label tmpTextDefeat = null!;
    public UIGenericButton retryButton = null!;

    protected override UIGenericButton PanelButton => retryButton;

    // The caption tells of the tower; a runner who died sees only the reward.
    protected override void ShowCaption() =>
        tmpTextDefeat.Object.SetActive(PlayerController.Instance.CurrentState != PlayerController.State.Dead);

    protected override void OnButtonDown(string name)
    {
        Global.Instance.analytics.UIInteractEvent("failedLevelScreen_retry_button", "clicked");
        var main = Global.Instance.gameMain;
        main.GoToLevel(main.currentLevel);
    }
}
