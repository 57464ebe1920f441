using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>
/// Two pages of two pictures each, teaching the loop in a line apiece: drag to steer, tap a pillar to get up;
/// come round behind the titan, tap the glow on its neck (and so save the tower). One next button under both.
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
        Hook(Card(page1, "TAP A PILLAR TO GET UP", -220f));
        var page2 = Page(frame, "Tutorial02", 1);
        Behind(Card(page2, "COME ROUND BEHIND IT", 400f));
        Tap(Card(page2, "TAP THE GLOW ON ITS NECK", -220f));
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
        Text(card, caption, Top, new Vector2(0f, -66f), 60f, Gold, CardSize.X);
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
        var top = Pillar(card, new Vector2(250f, -50f), 330f);
        Image(card, "Runner", Icons.Get.Figure, TowerBlue, Center, new Vector2(-290f, -120f), new Vector2(120f, 150f));
        var from = new Vector2(-245f, -95f);
        var to = top + new Vector2(-40f, -50f);
        var rope = to - from;
        Image(card, "Rope", null, Trail, Center, (from + to) * 0.5f, new Vector2(rope.Length(), 9f), MathF.Atan2(rope.Y, rope.X) * 180f / MathF.PI);
        Image(card, "Tap", Icons.Get.Ring, Gold, Center, to, new Vector2(120f, 120f));
        Image(card, "Hand", Icons.Get.Hand, Color.White, Center, to + new Vector2(18f, -78f), new Vector2(170f, 170f));
    }

    // From the pillar's top the runner swings round to the titan's back: its glow shows which side that is,
    // and the tower it walks to stands on the far side.
    private static void Behind(Transform card)
    {
        var top = Pillar(card, new Vector2(-300f, -90f), 250f);
        Image(card, "Runner", Icons.Get.Figure, TowerBlue, Center, top + new Vector2(0f, 60f), new Vector2(90f, 115f));
        Image(card, "Tower", Icons.Get.Tower, TowerBlue, Center, new Vector2(350f, -120f), new Vector2(150f, 150f));
        Image(card, "Titan", Icons.Get.Figure, Danger, Center, new Vector2(110f, -80f), new Vector2(250f, 300f));
        Spot(card, new Vector2(110f, -20f), 0.8f);
        Image(card, "Arrow", Icons.Get.Arrow, Gold, Center, new Vector2(-130f, 30f), new Vector2(120f, 90f), -22f);
    }

    private static void Tap(Transform card)
    {
        Image(card, "Titan", Icons.Get.Figure, Danger, Center, new Vector2(20f, -50f), new Vector2(270f, 310f));
        var spot = new Vector2(20f, 14f);
        Spot(card, spot, 1f);
        Image(card, "Hand", Icons.Get.Hand, Color.White, Center, spot + new Vector2(24f, -86f), new Vector2(170f, 170f));
        Image(card, "Sword", Icons.Get.Sword, Color.White, Center, new Vector2(-290f, -60f), new Vector2(170f, 170f), -55f);
        Text(card, "KILL THEM ALL TO SAVE THE TOWER", Bottom, new Vector2(0f, 40f), 38f, width: CardSize.X);
    }

    // The glowing weak spot as it shows on a titan's back.
    private static void Spot(Transform card, Vector2 at, float size)
    {
        Image(card, "Glow", Icons.Get.Glow, Gold, Center, at, new Vector2(170f, 170f) * size);
        Image(card, "Spot", Icons.Get.Ring, Gold, Center, at, new Vector2(70f, 70f) * size);
    }

    // A stone pillar standing on the card's floor line, with the point on its top.
    private static Vector2 Pillar(Transform card, Vector2 centre, float height)
    {
        var pillar = Panel(card, "Pillar", Stone, Center, centre, new Vector2(110f, height), 14f).Transform;
        for (var i = 1; i < 3; i++)
        {
            Image(pillar, "Joint", null, Ink with { A = 0.25f }, Center, new Vector2(0f, (i - 1.5f) * height / 3f), new Vector2(110f, 8f));
        }

        return centre + new Vector2(0f, height * 0.5f);
    }
}
