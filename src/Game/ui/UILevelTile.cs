using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>One numbered tile of the level select, showing a level won, the level open to play, or a locked one.</summary>
public class UILevelTile : Component
{
    public UIGenericButton button = null!;
    public Image face = null!;
    public Image edge = null!;
    public Label tmpNumber = null!;
    public SceneObject wonMark = null!;
    public SceneObject openMark = null!;
    public SceneObject lockedMark = null!;

    /// <summary>The number's font size for up to three digits; longer numbers shrink to fit the tile.</summary>
    public float numberSize = 90f;

    /// <summary>The level the tile shows.</summary>
    public int level { get; private set; }

    public UILevelSelect.LevelState state { get; private set; }

    public void Show(int shown, UILevelSelect.LevelState shownState, Color faceColor, Color edgeColor)
    {
        level = shown;
        state = shownState;
        tmpNumber.SetNumber(shown, "0");
        tmpNumber.FontSize = numberSize * MathF.Min(1f, 3f / tmpNumber.Text.Length);
        tmpNumber.Color = shownState == UILevelSelect.LevelState.Locked ? Color.White with { A = 0.55f } : Color.White;
        face.Color = faceColor;
        edge.Color = edgeColor;
        wonMark.SetActive(shownState == UILevelSelect.LevelState.Won);
        openMark.SetActive(shownState == UILevelSelect.LevelState.Open);
        lockedMark.SetActive(shownState == UILevelSelect.LevelState.Locked);
        button.button.Interactable = shownState != UILevelSelect.LevelState.Locked;
    }
}
