using System.Globalization;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>
/// The level select over the menu: pages of numbered tiles with the levels won marked, the next one open to play
/// and the rest locked. It opens on the page of the open level; a won or open level plays at a tap, without the
/// tutorial, which a returning player has seen.
/// </summary>
public class UILevelSelect : Component
{
    public enum LevelState
    {
        Won = 0,
        Open = 1,
        Locked = 2,
    }

    public UILevelTile[] tiles = [];
    public UIGenericButton previousButton = null!;
    public UIGenericButton nextButton = null!;
    public Label tmpPage = null!;
    public UIGenericButton backButton = null!;

    /// <summary>The tiles' face and edge colours, by <see cref="LevelState"/>.</summary>
    public Color[] faceColors = [];
    public Color[] edgeColors = [];

    private bool subscribed;

    /// <summary>The page shown, from 0.</summary>
    public int page { get; private set; }

    /// <summary>Pages up to the one holding the level open to play; later ones would hold locked levels only.</summary>
    public int pageCount => PageOf(User.NextLevel(User.user.highestLevel)) + 1;

    public bool isOpen => Object.ActiveSelf;

    /// <summary>How a level stands for a player whose highest level won is <paramref name="highestWon"/>.</summary>
    public static LevelState StateOf(int level, int highestWon) =>
        level <= highestWon ? LevelState.Won : level == User.NextLevel(highestWon) ? LevelState.Open : LevelState.Locked;

    public void Open()
    {
        Object.SetActive(true);
        Subscribe();
        ShowPage(pageCount - 1);
        foreach (var button in tiles.Select(t => t.button).Append(previousButton).Append(nextButton).Append(backButton))
        {
            // Those this page hides stay hidden.
            if (button.Object.ActiveSelf)
            {
                button.ButtonAppear();
            }
        }
    }

    public void Close() => Object.SetActive(false);

    /// <summary>Shows page <paramref name="shown"/> (from 0), kept within the pages there are.</summary>
    public void ShowPage(int shown)
    {
        var count = pageCount;
        page = Math.Clamp(shown, 0, count - 1);
        var highest = User.user.highestLevel;
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            var level = (page * tiles.Length) + i + 1;
            tile.Object.SetActive(level <= User.MaxLevel);
            if (level <= User.MaxLevel)
            {
                var state = StateOf(level, highest);
                tile.Show(level, state, faceColors[(int)state], edgeColors[(int)state]);
            }
        }

        previousButton.Object.SetActive(page > 0);
        nextButton.Object.SetActive(page < count - 1);
        tmpPage.Object.SetActive(count > 1);
        tmpPage.Text = string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {count}");
    }

    private int PageOf(int level) => (level - 1) / tiles.Length;

    // Wired on the first opening, since a screen built hidden is created only then.
    private void Subscribe()
    {
        if (subscribed)
        {
            return;
        }

        subscribed = true;
        backButton.onButtonDown += _ => Close();
        previousButton.onButtonDown += _ => ShowPage(page - 1);
        nextButton.onButtonDown += _ => ShowPage(page + 1);
        foreach (var tile in tiles)
        {
            tile.button.onButtonDown += _ => Play(tile.level);
        }
    }

    private static void Play(int level)
    {
        Global.Instance.analytics.UIInteractEvent("level_select_level", level.ToString(CultureInfo.InvariantCulture));
        Global.Instance.gameMain.GoToLevel(level);
    }
}
