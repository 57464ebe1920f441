using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>
/// The level select card over the menu: four rows of three numbered tiles, arrows between pages, and a back
/// button. Built hidden.
/// </summary>
internal static class LevelSelectScreen
{
    private const int Columns = 3;
    private const int Rows = 4;

    private static readonly Vector2 TileSize = new(240f, 200f);
    private static readonly Vector2 TilePitch = new(290f, 235f);
    private static readonly Vector2 ArrowSize = new(170f, 130f);

    private static readonly Color Locked = new(0.24f, 0.27f, 0.4f);
    private static readonly Color LockedShade = new(0.14f, 0.16f, 0.26f);

    public static UILevelSelect Build(Transform canvas)
    {
        var panel = Fill(canvas, "PanelLevels");
        SettingsScreen.Blocker(panel.Transform, 0.75f);
        var frame = TutorialScreen.Frame(panel.Transform);
        Panel(frame, "Card", Card, Center, Vector2.Zero, new Vector2(960f, 1560f), 48f);
        Text(frame, "LEVELS", Center, new Vector2(0f, 660f), 110f);

        // First on the card, so a bot that taps the first button leaves the screen rather than starting a level.
        var select = new UILevelSelect
        {
            backButton = Button(frame, "ButtonBack", "BACK", Slate, SlateShade, Center, new Vector2(0f, -640f), new Vector2(520f, 170f)),
            faceColors = [TowerBlue, Play, Locked],
            edgeColors = [TowerBlueShade, PlayShade, LockedShade],
        };

        var tiles = new UILevelTile[Columns * Rows];
        for (var i = 0; i < tiles.Length; i++)
        {
            var column = i % Columns;
            var row = i / Columns;
            var position = new Vector2((column - ((Columns - 1) * 0.5f)) * TilePitch.X, 470f - (row * TilePitch.Y));
            tiles[i] = Tile(frame, i, position);
        }

        select.tiles = tiles;
        select.previousButton = PageArrow(frame, "ButtonPreviousPage", -330f, 180f);
        select.nextButton = PageArrow(frame, "ButtonNextPage", 330f, 0f);
        select.tmpPage = Text(frame, "1 / 1", Center, new Vector2(0f, -430f), 64f, Gold, 400f);

        panel.Object.AddComponent(select);
        panel.Object.SetActive(false);
        return select;
    }

    /// <summary>A rounded square with a number and, under it, a tick, a play arrow or a padlock.</summary>
    private static UILevelTile Tile(Transform frame, int index, Vector2 position)
    {
        var button = Button(frame, "ButtonLevelTile" + (index + 1), string.Empty, Play, PlayShade, Center, position, TileSize, corner: 40f);

        // The select paints locked tiles itself; the button's own dimming would fade their edges alone.
        button.GetComponent<Button>()!.DisabledTint = Color.White;
        var face = button.Transform.Find("Face")!;
        var mark = new Vector2(0f, -62f);
        var markSize = new Vector2(52f, 52f);
        var tile = button.Object.AddComponent<UILevelTile>();
        tile.button = button;
        tile.edge = button.GetComponent<Image>()!;
        tile.face = face.Object.GetComponent<Image>()!;
        tile.tmpNumber = Text(face, "0", Center, new Vector2(0f, -2f), tile.numberSize, width: TileSize.X);
        tile.wonMark = Image(face, "Won", Icons.Get.Check, Gold, Center, mark, markSize).Object;
        tile.openMark = Image(face, "Open", Icons.Get.Arrow, Color.White, Center, mark, markSize).Object;
        tile.lockedMark = Image(face, "Locked", Icons.Get.Lock, Color.White with { A = 0.6f }, Center, mark, markSize).Object;
        return tile;
    }

    private static UIGenericButton PageArrow(Transform frame, string name, float x, float angle)
    {
        var button = Button(frame, name, string.Empty, Slate, SlateShade, Center, new Vector2(x, -430f), ArrowSize);
        Image(button.Transform.Find("Face")!, "Arrow", Icons.Get.Arrow, Color.White, Center, Vector2.Zero, new Vector2(80f, 80f), angle);
        return button;
    }
}
