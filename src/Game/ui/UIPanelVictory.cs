/*
 * Supplies the shared reward panel with its button, its level caption and the press that goes on
 * to the next level.
 */
using System.Globalization;
using Hookblade.Platform.UI;

/// <summary>The victory panel: the level caption, the coin reward and the next-level button.</summary>
public class UIPanelVictory : UIPanelReward
{
    public Label tmpLevel = null!;
    public UIGenericButton nextLevelButton = null!;

    /// <summary>
    /// The base subscribes to this button and hides it in OnCreated, so the field must be set by
    /// then.
    /// </summary>
    protected override UIGenericButton PanelButton => nextLevelButton;

    protected override void ShowCaption() =>
        tmpLevel.Text = "LEVEL " + Global.Instance.gameMain.currentLevel.ToString(CultureInfo.InvariantCulture);

    protected override void OnButtonDown(string name)
    {
        Global.Instance.analytics.UIInteractEvent("completedLevelScreen_nextLevelButton", "clicked");
        Global.Instance.gameMain.GoToNextLevel();
    }
}
