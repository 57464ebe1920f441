using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>
/// Two pages of two pictures each, with a word or three: drag to steer, tap a wall to hook; strike a titan from
/// behind, protect the tower. One next button under both.
/// </summary>
internal static class TutorialScreen
{
    private static readonly Vector2 CardSize = new(920f, 560f);

    public static UITutorial Build(Transform canvas)
    {
        Paint(Fill(canvas, "Backdrop"), null, Ink with { A = 0.55f });
        var frame = Frame(canvas);
        Text(frame, "HOW TO PLAY", Top, new Vector2(0f, -200f), 110f);

        var page1 = Page(frame, "Tutorial01", 0);
        Steer(Card(page1, "DRAG TO STEER", 400f));
        Hook(Card(page1, "TAP A WALL TO HOOK", -220f));
        var page2 = Page(frame, "Tutorial02", 1);
        Strike(Card(page2, "STRIKE FROM BEHIND", 400f));
        Protect(Card(page2, "PROTECT THE TOWER", -220f));
        page2.Object.SetActive(false);

        var next = Button(frame, "ButtonNext", "NEXT", Play, PlayShade, Bottom, new Vector2(0f, 230f), new Vector2(560f, 180f));

        var tutorial = canvas.Object.AddComponent<UITutorial>();
        tutorial.tutorial01 = page1.Object;
        tutorial.tutorial02 = page2.Object;
        tutorial.nextButton = next;
        return tutorial;
    }

    /// <summary>
    /// The layout of a phone screen, centred; squarer screens than phones shrink it so the whole of it shows.
    /// </summary>
    public static Transform Frame(Transform canvas)
    {
        var frame = Rect(canvas, "Frame", Center, Vector2.Zero, Canvas.DefaultReferenceResolution);
        var tablet = frame.Object.AddComponent<IPadTransforms>();
        tablet.target = frame.Transform;
        tablet.scale = true;
        tablet.scaling = new Vector3(0.64f, 0.64f, 1f);
        return frame.Transform;
    }

    private static Transform Page(Transform frame, string name, int index)
    {
        var page = Fill(frame, name).Transform;
        for (var i = 0; i < 2; i++)
        {
            Image(page, "Dot", Icons.Get.Disc, i == index ? Gold : Color.White with { A = 0.4f }, Center, new Vector2((i - 0.5f) * 80f, -565f), new Vector2(34f, 34f));
        }

        return page;
    }

    private static Transform Card(Transform page, string caption, float y)
    {
        var card = Panel(page, caption, UiKit.Card, Center, new Vector2(0f, y), CardSize, 48f).Transform;
        Text(card, caption, Top, new Vector2(0f, -70f), 64f, Gold, CardSize.X);
        return card;
    }

    private static void Steer(Transform card)
    {
        Image(card, "Runner", Icons.Get.Figure, TowerBlue, Center, new Vector2(0f, 40f), new Vector2(120f, 150f));
        Panel(card, "Track", Color.White with { A = 0.3f }, Center, new Vector2(0f, -110f), new Vector2(360f, 16f), 8f);
        Image(card, "Left", Icons.Get.Arrow, Color.White, Center, new Vector2(-260f, -110f), new Vector2(130f, 100f), 180f);
        Image(card, "Right", Icons.Get.Arrow, Color.White, Center, new Vector2(260f, -110f), new Vector2(130f, 100f));
        Image(card, "Hand", Icons.Get.Hand, Color.White, Center, new Vector2(40f, -170f), new Vector2(180f, 180f), 8f);
    }

    private static void Hook(Transform card)
    {
        var wall = Panel(card, "Wall", Stone, Center, new Vector2(270f, -40f), new Vector2(170f, 330f), 14f).Transform;
        for (var i = 0; i < 3; i++)
        {
            Image(wall, "Joint", null, Ink with { A = 0.25f }, Center, new Vector2(0f, (i - 1) * 90f), new Vector2(170f, 8f));
        }

        Image(card, "Runner", Icons.Get.Figure, TowerBlue, Center, new Vector2(-290f, -90f), new Vector2(130f, 165f));
        var from = new Vector2(-240f, -60f);
        var to = new Vector2(185f, 40f);
        var rope = to - from;
        Image(card, "Rope", null, Trail, Center, (from + to) * 0.5f, new Vector2(rope.Length(), 9f), MathF.Atan2(rope.Y, rope.X) * 180f / MathF.PI);
        Image(card, "Tap", Icons.Get.Ring, Gold, Center, to, new Vector2(120f, 120f));
        Image(card, "Hand", Icons.Get.Hand, Color.White, Center, to + new Vector2(18f, -78f), new Vector2(170f, 170f));
    }

    private static void Strike(Transform card)
    {
        Image(card, "Titan", Icons.Get.Figure, Danger, Center, new Vector2(90f, -60f), new Vector2(290f, 340f));
        var spot = new Vector2(90f, 20f);
        Image(card, "Glow", Icons.Get.Glow, Gold, Center, spot, new Vector2(170f, 170f));
        Image(card, "Spot", Icons.Get.Ring, Gold, Center, spot, new Vector2(70f, 70f));
        Image(card, "Sword", Icons.Get.Sword, Color.White, Center, new Vector2(-270f, -70f), new Vector2(190f, 190f), -55f);
        Image(card, "Arrow", Icons.Get.Arrow, Gold, Center, new Vector2(-110f, -10f), new Vector2(110f, 80f), 18f);
    }

    private static void Protect(Transform card)
    {
        Image(card, "Tower", Icons.Get.Tower, TowerBlue, Center, new Vector2(0f, -20f), new Vector2(230f, 230f));
        var bar = Panel(card, "Bar", Shade, Center, new Vector2(0f, -200f), new Vector2(420f, 40f), 20f).Transform;
        var fill = Panel(bar, "Fill", TowerBlue, Left, new Vector2(210f, 0f), new Vector2(420f, 40f), 20f);
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0.7f;
        for (var side = -1; side <= 1; side += 2)
        {
            Image(card, "Titan", Icons.Get.Figure, Danger, Center, new Vector2(side * 330f, -50f), new Vector2(140f, 170f));
            Image(card, "Arrow", Icons.Get.Arrow, Danger, Center, new Vector2(side * 195f, -40f), new Vector2(90f, 70f), side < 0 ? 0f : 180f);
        }
    }
}
