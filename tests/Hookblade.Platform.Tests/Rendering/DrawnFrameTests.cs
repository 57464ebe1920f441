/*
 * Checks what DrawnFrame lists for a frame, and with which rectangle, tag, text and order. The
 * constructor sets up a camera at the origin looking along +Z, a far plane at 200 and a 540 by 960
 * screen, on which the expected numbers depend. Scenery tests place objects with Box and interface
 * tests with Canvas and Rect; Capture then steps the host once, fills a new DrawnFrame and returns
 * its items.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Tests.Rendering;

/// <summary>The drawn frame holds what the screen shows and nothing else: culled, occluded, covered things are left out.</summary>
public sealed class DrawnFrameTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DrawnFrameTests()
    {
        host.Engine.Physics.Layers.Define("Titan");
        host.Engine.Physics.Layers.Define("Hurtbox");
        var eye = new SceneObject("Camera");
        var camera = eye.AddComponent<Camera>();
        camera.FarClip = 200f;
        host.Engine.Screen.Resize(540, 960);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The collider is optional because it is what hides things behind the object; a box that is
    /// not solid is drawn but covers nothing.
    /// </summary>
    private SceneObject Box(string name, Vector3 at, Vector3 size, bool solid = false, string tag = SceneObject.DefaultTag)
    {
        var obj = new SceneObject(name) { Tag = tag, Layer = host.Engine.Physics.Layers.IndexOf("Titan") };
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(size);
        renderer.SharedMaterial = new Material(name, Color.White);
        if (solid)
        {
            obj.AddComponent(new BoxCollider { Size = size });
        }

        return obj;
    }

    private List<DrawnItem> Capture()
    {
        // Steps before capturing, so the frame is read from an engine that has run with the new
        // objects in it.
        host.Step();
        var frame = new DrawnFrame();
        frame.Capture(host.Engine);
        return [.. frame.Items];
    }

    [Theory]
    [InlineData("in front", 0f, 20f, true)]
    [InlineData("behind the camera", 0f, -20f, false)]
    [InlineData("beyond the far plane", 0f, 250f, false)]
    [InlineData("off to the side", 60f, 20f, false)]
    [InlineData("half off the edge", 6.5f, 20f, true)]
    public void Only_what_the_view_holds_is_drawn(string where, float x, float z, bool drawn)
    {
        // With 60 degrees of vertical view, the half height at z 20 is about 11.5, and 540 / 960
        // of that gives a half width of 6.5. A box centred at x 6.5 therefore straddles the edge,
        // while one at 60 is far outside.
        Box("Target", new Vector3(x, 0f, z), Vector3.One * 2f, solid: true, tag: "Hookable");

        var items = Capture();

        Assert.True(drawn == (items.Count == 1), $"{where}: {items.Count} items");
        if (drawn)
        {
            var item = items[0];
            Assert.Equal(("Titan", "Hookable", DrawnKind.Scenery), (item.Layer, item.Tag, item.Kind));
            // The box reaching over the edge must have its rectangle cut at the screen's width.
            Assert.InRange(item.Max.X, 0f, 540f);
            Assert.True(item.Size.X > 0f && item.Size.Y > 0f);
        }
    }

    [Fact]
    public void A_box_in_front_is_drawn_round_the_middle_of_the_screen_at_its_size()
    {
        Box("Target", new Vector3(0f, 0f, 20f), Vector3.One * 2f);

        var item = Assert.Single(Capture());

        // 60 degrees of view over 960 px: 2 units at 19 to 21 units away span about 86 to 95 px.
        Assert.Equal(270f, item.Centre.X, 1f);
        Assert.Equal(480f, item.Centre.Y, 1f);
        Assert.InRange(item.Size.Y, 85f, 96f);
        Assert.Equal(19f, item.Distance, 2f);
    }

    [Fact]
    public void A_box_round_the_camera_is_cut_at_the_near_plane_and_fills_the_screen()
    {
        Box("Room", Vector3.Zero, Vector3.One * 10f);

        var item = Assert.Single(Capture());

        // The box reaches from -5 to 5 on each axis, so some corners are behind the camera and
        // have no place on the screen. Cutting it at the near plane gives the whole screen, and
        // the distance is 0 because the camera is inside.
        Assert.Equal((Vector2.Zero, new Vector2(540f, 960f)), (item.Min, item.Max));
        Assert.Equal(0f, item.Distance);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Fog_thick_enough_hides_what_lies_past_its_end(bool fog, bool drawn)
    {
        host.Engine.Rendering.Fog.Enabled = fog;
        host.Engine.Rendering.Fog.EndDistance = 50f;
        // The nearest face is at z 78, past the fog's end at 50 but well within the far plane at
        // 200, so only fog can remove it.
        Box("Far", new Vector3(0f, 0f, 80f), Vector3.One * 4f);

        Assert.Equal(drawn, Capture().Count == 1);
    }

    [Theory]
    [InlineData("a solid wall in front", 0f, true, false)]
    [InlineData("a wall without a collider", 0f, false, true)]
    [InlineData("a wall covering only its left part", -1.3f, true, true)]
    public void Solid_scenery_in_front_hides_what_is_behind_it(string wall, float wallX, bool solid, bool targetDrawn)
    {
        Box("Target", new Vector3(0f, 0f, 30f), new Vector3(4f, 2f, 2f), solid: true, tag: "Target");
        // At x 0 the wall reaches 1.25 to each side at about a third of the target's distance, so
        // it covers more than the target's half width of 2. Moved by -1.3, its right edge is at
        // -0.05 and the target's right half stays in view.
        Box("Wall", new Vector3(wallX, 0f, 10f), new Vector3(2.5f, 4f, 0.5f), solid: solid, tag: "Wall");

        var tags = Capture().Select(i => i.Tag).ToList();

        Assert.Contains("Wall", tags);
        Assert.True(targetDrawn == tags.Contains("Target"), $"{wall}: {string.Join(", ", tags)}");
    }

    [Fact]
    public void A_collider_on_a_layer_outside_the_occluders_hides_nothing()
    {
        Box("Target", new Vector3(0f, 0f, 30f), new Vector3(4f, 2f, 2f), solid: true, tag: "Target");
        // The volume has a collider but no renderer, so it is not listed itself and can only
        // affect the target behind it.
        var volume = new SceneObject("Contact Volume") { Layer = host.Engine.Physics.Layers.IndexOf("Hurtbox") };
        volume.Transform.Position = new Vector3(0f, 0f, 10f);
        volume.AddComponent(new BoxCollider { Size = new Vector3(6f, 6f, 0.5f) });
        host.Step();
        var frame = new DrawnFrame();

        frame.Capture(host.Engine);
        // Holds whether Target was listed, so false means it was hidden. It is read before the
        // second Capture, which changes the items of the same frame.
        var hidden = frame.Items.Any(i => i.Tag == "Target");
        // Takes Hurtbox out of the occluders and leaves the other layers in, so the same world now
        // shows the target.
        frame.OccluderMask = ~host.Engine.Physics.Layers.Mask("Hurtbox");
        frame.Capture(host.Engine);

        Assert.False(hidden, "every layer hides what is behind it unless told otherwise");
        Assert.Contains(frame.Items, i => i.Tag == "Target");
    }

    [Fact]
    public void A_thing_is_not_hidden_by_its_own_colliders_and_its_pieces_carry_its_tag()
    {
        // A body whose collider is a child of its own, bigger than what is drawn, as a rig's bones are.
        var body = Box("Body", new Vector3(0f, 0f, 20f), Vector3.One, tag: "Body");
        var bone = new SceneObject("Bone", body.Transform) { Layer = body.Layer };
        // The 3 unit collider surrounds the 1 unit box, with its front nearer the camera; it would
        // hide the body if a child's collider counted against its owner.
        bone.AddComponent(new BoxCollider { Size = Vector3.One * 3f });
        // The piece is given no tag of its own, so the "Body" it reports must come from the parent
        // set on the next line.
        var piece = Box("Piece", new Vector3(0f, 2f, 20f), Vector3.One * 0.5f);
        piece.Transform.SetParent(body.Transform);

        var items = Capture();

        Assert.Equal(["Body", "Body"], items.Select(i => i.Tag));
    }

    [Fact]
    public void A_body_of_pieces_is_one_rectangle_round_them_and_its_top_is_the_head_not_a_hand_raised_beside_it()
    {
        var body = new SceneObject("Body") { Tag = "Body" };
        body.Transform.Position = new Vector3(0f, 0f, 30f);
        var skin = body.AddComponent<SkinnedRenderer>();
        skin.SharedMaterial = new Material("Skin", Color.White);
        // The torso's top is at y 2 and the head's at 3. The hand reaches y 4 but lies between x
        // 2.75 and 3.25, away from the middle.
        skin.AddPart(Primitives.Box(new Vector3(2f, 4f, 1f)), body.Transform, new Vector3(0f, 0f, 0f));
        skin.AddPart(Primitives.Box(Vector3.One), body.Transform, new Vector3(0f, 2.5f, 0f));
        skin.AddPart(Primitives.Box(new Vector3(0.5f, 2f, 0.5f)), body.Transform, new Vector3(3f, 3f, 0f));

        var item = Assert.Single(Capture());

        // The hand reaches higher than the head, but off to the side.
        Assert.True(item.Max.Y > item.TopMax.Y, $"{item}");
        // The top rectangle is centred on the screen, where the head is; including the hand would
        // shift it to the right.
        Assert.Equal(270f, (item.TopMin.X + item.TopMax.X) * 0.5f, 1f);
        Assert.True(item.TopMin.X > item.Min.X && item.TopMax.X < item.Max.X, $"{item}");
    }

    [Fact]
    public void Scenery_is_listed_farthest_first()
    {
        // Near is created first, so the expected order can come only from distance. Neither box is
        // solid, so neither can hide the other.
        Box("Near", new Vector3(-3f, 0f, 10f), Vector3.One, tag: "Near");
        Box("Far", new Vector3(3f, 0f, 40f), Vector3.One, tag: "Far");

        Assert.Equal(["Far", "Near"], Capture().Select(i => i.Tag));
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        // Anchors the rectangle to its parent's centre, so positions are offsets from there with y
        // up.
        rect.SetAnchor(new Vector2(0.5f, 0.5f), size);
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Transform Canvas()
    {
        var obj = new SceneObject("Canvas");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>();
        return obj.Transform;
    }

    [Fact]
    public void Graphics_carry_their_text_and_whether_they_can_be_pressed()
    {
        var canvas = Canvas();
        // 400 units below the centre is 200 pixels, so the button's centre is at 480 - 200 = 280.
        var play = Rect(canvas, "ButtonPlay", new Vector2(0f, -400f), new Vector2(400f, 200f));
        play.Object.AddComponent<Image>();
        play.Object.AddComponent<Button>();
        Rect(play.Transform, "Caption", Vector2.Zero, new Vector2(400f, 200f)).Object.AddComponent(new Label { Text = "PLAY" });
        var off = Rect(canvas, "ButtonOff", new Vector2(0f, 400f), new Vector2(400f, 200f));
        off.Object.AddComponent<Image>();
        // A button that is not interactable is still drawn, but must not be reported as one that
        // can be pressed.
        off.Object.AddComponent(new Button { Interactable = false });
        // A fully transparent image and a label without text put nothing on the screen, so neither
        // may be listed.
        Rect(canvas, "Clear", new Vector2(300f, 0f), new Vector2(100f, 100f)).Object.AddComponent(new Image { Color = Color.Clear });
        Rect(canvas, "Empty", new Vector2(-300f, 0f), new Vector2(100f, 100f)).Object.AddComponent<Label>();

        var items = Capture();

        // The play button takes its text from the label below it, and that label is also listed as
        // an item of its own. The disabled button has no label, so its text is null.
        Assert.Equal(
            [(true, "PLAY"), (false, "PLAY"), (false, null)],
            items.Select(i => (i.IsButton, i.Text)));
        Assert.All(items, i => Assert.Equal(DrawnKind.Graphic, i.Kind));

        // At 540 x 960 a canvas unit is half a pixel; y counts up from the bottom.
        Assert.Equal(new Vector2(270f, 280f), items[0].Centre);
        Assert.Equal(new Vector2(200f, 100f), items[0].Size);
    }

    [Fact]
    public void An_opaque_graphic_drawn_over_others_hides_those_wholly_under_it()
    {
        var canvas = Canvas();
        Rect(canvas, "Under", Vector2.Zero, new Vector2(100f, 100f)).Object.AddComponent(new Image { Color = Color.White });
        // Spans y -100 to 700 while the panel ends at 300, so it is only partly covered and keeps
        // its full rectangle.
        Rect(canvas, "Sticking out", new Vector2(0f, 300f), new Vector2(100f, 800f)).Object.AddComponent(new Image { Color = Color.White });
        Rect(canvas, "Panel", Vector2.Zero, new Vector2(600f, 600f)).Object.AddComponent(new Image { Color = Color.White });
        // The veil is drawn last and covers the others, but at half alpha it hides nothing.
        Rect(canvas, "Veil", Vector2.Zero, new Vector2(1000f, 1000f)).Object.AddComponent(new Image { Color = Color.White with { A = 0.5f } });

        var sizes = Capture().Select(i => i.Size.Y).ToList();

        // Heights are halved from canvas units to pixels: 800, 600 and 1000 become 400, 300 and
        // 500, in drawing order. Under, wholly inside the opaque panel, is missing.
        Assert.Equal([400f, 300f, 500f], sizes);
    }
}
