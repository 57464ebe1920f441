/*
 * Swaps the level's three panels so that one shows at a time: the HUD from the first frame, then
 * an end panel a short delay after the game raises its failed or completed event.
 */
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;

/// <summary>The level UI's root: the HUD while the level runs, then the victory or the defeat panel.</summary>
public class UILevel : Component
{
    private const float DefeatDelay = 1f;
    private const float VictoryDelay = 2f;

    public SceneObject panelInGame = null!;
    public SceneObject panelDefeat = null!;
    public SceneObject panelVictory = null!;

    public void DisableAllPanels()
    {
        panelDefeat.SetActive(false);
        panelInGame.SetActive(false);
        panelVictory.SetActive(false);
    }

    public IEnumerator<Wait> DefeatedPanelAppear()
    {
        yield return Wait.ForSeconds(DefeatDelay);
        // The HUD stays up through the wait; clearing the panels only now, right before showing
        // the new one, leaves no empty gap.
        DisableAllPanels();
        panelDefeat.SetActive(true);
    }

    public IEnumerator<Wait> VictoryPanelAppear()
    {
        yield return Wait.ForSeconds(VictoryDelay);
        DisableAllPanels();
        panelVictory.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        var game = Game.Instance;
        game.onLevelFailed += () => StartRoutine(DefeatedPanelAppear());
        game.onLevelCompleted += () => StartRoutine(VictoryPanelAppear());
        DisableAllPanels();
        panelInGame.SetActive(true);
    }
}
