/*
 * Tests the canvas UI from layout to input: scaling to the screen, anchoring, which graphic takes
 * the pointer, when a button clicks, and how images and labels handle their values. Pointer tests
 * queue events on a ScriptedInput, call host.Step so the engine processes them, and then read the
 * button, the click list or the input state. Canvas coordinates have their origin in the middle of
 * the screen, and Pixel turns them into the screen pixels the script expects. Nothing scripted
 * takes effect before the next step.
 */
using System.Numerics;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Input;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Tests.UI;

public sealed class UiTests
{
    private static Canvas MakeCanvas(int sortOrder = 0)
    {
        var obj = new SceneObject("Canvas");
        obj.AddComponent<RectTransform>();
        // The sort order is set before the canvas is attached, so the canvas joins the scene with
        // its order already in place.
        var canvas = new Canvas { SortOrder = sortOrder };
        obj.AddComponent(canvas);
        return canvas;
    }

    private static RectTransform MakeRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchor(anchor, size);
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Each click adds the button's name to the list. Passing one list to several buttons records
    /// which were clicked and in what order; without one the button gets a list of its own. The
    /// button is 200 x 100 units around its position, so it reaches 100 units to each side and 50
    /// up and down.
    /// </summary>
    private static (Button Button, List<string> Clicks) MakeButton(Transform parent, string name, Vector2 position, List<string>? clicks = null)
    {
        var rect = MakeRect(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(200, 100));
        rect.Object.AddComponent<Image>();
        var button = rect.Object.AddComponent<Button>();
        clicks ??= [];
        button.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    /// <summary>
    /// The fixed screen size matters, since Pixel's numbers hold only for 540 x 960. The caller
    /// takes over the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInput Script) Start()
    {
        var host = new HeadlessHost();
        var script = new ScriptedInput();
        host.Engine.Input.Source = script;
        host.Engine.Screen.Resize(540, 960);
        return (host, script);
    }

    // The screen centre is the canvas origin; at 540 x 960 one canvas unit is half a pixel.
    private static Vector2 Pixel(float x, float y) => new(270 + (x * 0.5f), 480 + (y * 0.5f));

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1536, 2048, 1.2317f)]
    public void Canvases_scale_from_the_reference_screen(int width, int height, float scale)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(width, height);
        var canvas = MakeCanvas();
        // The rows fit the geometric mean of both ratios to a 1080 x 1920 reference. For 1536 x
        // 2048 that is the root of 1.4222 × 1.0667, about 1.2317; for the reference turned on its
        // side, 1.7778 × 0.5625 gives 1.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(width / scale, canvas.Size.X, 1);
    }

    [Fact]
    public void Anchored_positions_hold_when_the_screen_changes_shape()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Resize(1080, 1920);
        var canvas = MakeCanvas();
        var topRight = MakeRect(canvas.Transform, "Coins", new Vector2(1, 1), new Vector2(-50, -40), new Vector2(100, 80));
        // The canvas measures 1080 x 1920 here, so its top right corner lies at (540, 960) from
        // the centre. Adding (-50, -40) gives (490, 920); the rectangle's own size plays no part.
        Assert.Equal(new Vector3(490, 920, 0), topRight.Transform.LocalPosition);

        host.Engine.Screen.Resize(1920, 1920);
        // The wider screen changes the canvas size, and the layout is refreshed before the
        // transform is read. The offset from the corner must stay the same while the local
        // position moves with the corner.
        topRight.Refresh();
        Assert.Equal(new Vector2(-50, -40), topRight.AnchoredPosition);
        Assert.Equal(canvas.Size.X / 2f - 50f, topRight.Transform.LocalPosition.X, 2);

        // Moving the transform moves the anchored position with it.
        topRight.Transform.Position += new Vector3(10, 0, 0);
        Assert.Equal(new Vector2(-40, -40), topRight.AnchoredPosition);

        var stretched = new SceneObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        stretched.Stretch(20f);
        // A margin of 20 on each of two opposite sides takes 40 off both width and height.
        Assert.Equal(canvas.Size - new Vector2(40, 40), stretched.Size);
    }

    [Fact]
    public void Only_the_topmost_button_under_the_pointer_is_clicked()
    {
        var (host, script) = Start();
        using var _ = host;
        var canvas = MakeCanvas();
        var (below, clicks) = MakeButton(canvas.Transform, "below", Vector2.Zero);
        MakeButton(canvas.Transform, "above", new Vector2(150, 0), clicks);

        script.Tap(Pixel(120, 0));
        host.Step();
        script.Tap(Pixel(-90, 0));
        host.Step();

        Assert.Equal(["above", "below"], clicks);
        Assert.False(below.IsPressed);
    }

    [Fact]
    public void Graphics_drawn_above_a_button_block_it_unless_they_let_the_pointer_through()
    {
        var (host, script) = Start();
        using var _ = host;
        var canvas = MakeCanvas();
        var (_, clicks) = MakeButton(canvas.Transform, "play", Vector2.Zero);
        // Made after the button on the same canvas, so it is drawn above it, and it covers the
        // button completely. The caption covers it as well, from a canvas with a higher sort
        // order.
        var overlay = MakeRect(canvas.Transform, "overlay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000)).Object.AddComponent<Image>();
        var upper = MakeCanvas(sortOrder: 1);
        var label = MakeRect(upper.Transform, "caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000)).Object.AddComponent<Label>();

        script.Tap(Pixel(0, 0));
        host.Step();
        Assert.Empty(clicks);

        overlay.RaycastTarget = false;
        script.Tap(Pixel(0, 0));
        host.Step();
        // The caption still lies on top, yet the click arrives: a label lets the pointer through
        // unless RaycastTarget is switched on, whereas the image above blocked it without being
        // told to.
        Assert.Equal(["play"], clicks);

        label.RaycastTarget = true;
        script.Tap(Pixel(0, 0));
        host.Step();
        // Still the one click from before; the label now takes the tap, even though it belongs to
        // another canvas.
        Assert.Single(clicks);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_pressed_button_and_shows_the_pressed_look()
    {
        var (host, script) = Start();
        using var _ = host;
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas.Transform, "retry", Vector2.Zero);
        var image = button.GetComponent<Image>()!;

        script.PressPointer(Pixel(0, 0));
        host.Step();
        Assert.True(button.IsPressed);
        // The image's own colour is white, so the drawn colour is exactly the pressed tint.
        Assert.Equal(button.PressedTint, image.DrawnColor);

        // 400 units is well outside the button's 100 to either side. The release there ends the
        // press without a click and brings back the normal look.
        script.MovePointer(Pixel(400, 0));
        script.ReleasePointer();
        host.Step();
        Assert.Empty(clicks);
        Assert.Equal(Color.White, image.DrawnColor);

        // Two separate ways to take no click, tested one after the other: first visible but not
        // interactable, then interactable but inactive. Interactable is restored in between so
        // that the second tap tests the inactive state alone.
        button.Interactable = false;
        script.Tap(Pixel(0, 0));
        host.Step();
        button.Interactable = true;
        button.Object.SetActive(false);
        script.Tap(Pixel(0, 0));
        host.Step();
        Assert.Empty(clicks);

        // The same tap now works, which shows that the two before it failed because of the
        // button's state and not because of their position.
        button.Object.SetActive(true);
        script.Tap(Pixel(0, 0));
        host.Step();
        Assert.Equal(["retry"], clicks);
    }

    [Fact]
    public void A_press_on_a_button_is_the_uis_until_it_lifts_even_on_a_button_that_takes_no_press_now()
    {
        var (host, script) = Start();
        using var _ = host;
        var input = host.Engine.Input;
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas.Transform, "pause", new Vector2(0, 0));

        // Held and dragged off the button: no finger for play to turn the view with, and the lift is still the UI's.
        script.PressPointer(Pixel(0, 0));
        host.Step();
        Assert.True(input.PointerOnUi);
        Assert.Equal(0, input.FingerCount);
        // 400 units off is far beyond the button's half height of 50. Who owns the pointer is
        // settled at the press, so play still sees no finger.
        script.MovePointer(Pixel(0, 400));
        host.Step();
        Assert.Equal(0, input.FingerCount);
        script.ReleasePointer();
        host.Step();
        // Ownership has to last through the frame of the release. Otherwise play would see a lift
        // whose press it never got.
        Assert.True(input.PointerUp && input.PointerOnUi);
        Assert.Empty(clicks);

        // The next press, beside the button, is play's from its first frame.
        script.PressPointer(Pixel(0, 400));
        host.Step();
        Assert.False(input.PointerOnUi);
        Assert.Equal(1, input.FingerCount);
        script.ReleasePointer();
        host.Step();

        // A tap quicker than a frame on the button clicks it and is the UI's; so is one on the button while it
        // takes no press.
        script.Tap(Pixel(0, 0));
        host.Step();
        // Press and release arrive in the same step, so both flags are set in that one frame, and
        // the UI must claim it although the pointer is already up again.
        Assert.True(input.PointerOnUi && input.PointerDown && input.PointerUp);
        Assert.Equal(["pause"], clicks);
        button.Interactable = false;
        script.Tap(Pixel(0, 0));
        host.Step();
        Assert.True(input.PointerOnUi);
        Assert.Equal(["pause"], clicks);
        // A frame without pointer events lets go of the ownership left by the tap.
        host.Step();
        Assert.False(input.PointerOnUi);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_the_old_press_first()
    {
        var (host, script) = Start();
        using var _ = host;
        var canvas = MakeCanvas();
        var (first, clicks) = MakeButton(canvas.Transform, "first", new Vector2(-300, 0));
        var (second, _) = MakeButton(canvas.Transform, "second", new Vector2(300, 0), clicks);

        // The buttons lie apart, at -400 to -200 and 200 to 400, so each press can belong to only
        // one of them.
        script.PressPointer(Pixel(-300, 0));
        host.Step();
        script.ReleasePointer();
        script.PressPointer(Pixel(300, 0));
        host.Step();
        // One step handles the release and the new press together. first must not stay pressed,
        // second takes over the press, and no click is recorded for either.
        Assert.False(first.IsPressed);
        Assert.True(second.IsPressed);
        Assert.Empty(clicks);

        // Dragged off before it comes up: the new press clicks nothing.
        script.MovePointer(Pixel(0, 600));
        script.ReleasePointer();
        host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Fill_amounts_are_clamped_and_label_text_is_encoded_once_per_change()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var bar = rect.Object.AddComponent<Image>();
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = -0.25f;
        // The negative amount is raised to 0, so nothing of the bar is visible; the amount above 1
        // is brought down to 1.
        Assert.Equal(0f, bar.VisibleWidth);
        bar.FillAmount = 1.5f;
        Assert.Equal(1f, bar.FillAmount);

        var label = rect.Object.AddComponent<Label>();
        label.Text = "Münze 042";
        // Copied so that the comparison below does not depend on what the label does with its
        // buffer later.
        var bytes = label.Utf8Text.ToArray();
        var version = label.TextVersion;
        // Builds the same text as a new string at run time, so only a comparison by content, not
        // by reference, can see that nothing changed.
        label.Text = "Münze " + 42.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        _ = label.Utf8Text;

        Assert.Equal(version, label.TextVersion);
        // The encoded text ends with a zero byte. With ü taking two bytes, the nine characters
        // become ten bytes plus that terminator.
        Assert.Equal("Münze 042"u8.ToArray().Append((byte)0), bytes);

        label.SetNumber(7, "000");
        var shown = label.Text;
        label.SetNumber(7, "000");
        // The same number and format must give back the very same string object, which shows that
        // setting an unchanged number does not format it again.
        Assert.Same(shown, label.Text);
        Assert.Equal("007", shown);
        // The format sets a minimum of three digits and does not cut longer numbers.
        label.SetNumber(1234, "000");
        Assert.Equal("1234", label.Text);
    }

    [Fact]
    public void Animation_clips_drive_a_bars_fill_and_alpha()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var canvas = MakeCanvas();
        var bar = MakeRect(canvas.Transform, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40)).Object.AddComponent<Image>();
        // The path "bar" is the name of the child object, seen from the object that holds the
        // state machine, so renaming one without the other breaks the link.
        var clip = new AnimationClip("GetHit", 1f)
            .AddProperty("bar", "fillAmount", Curve.Linear(0f, 1f, 1f, 0f))
            .AddProperty("bar", "alpha", Curve.Linear(0f, 0f, 1f, 1f));
        canvas.Object.AddComponent(new AnimationStateMachine { Controller = new AnimationController("Bar").AddState("GetHit", clip) });

        host.Step(4);

        // Four frames of 0.1 s reach 0.4 of the one second clip. The fill falls from 1 to 0.6
        // while alpha rises from 0 to 0.4.
        Assert.Equal(0.6f, bar.FillAmount, 3);
        Assert.Equal(0.4f, bar.Color.A, 3);
        // A property name the image does not know is reported with false, not with an exception.
        Assert.False(bar.TrySetAnimatedProperty("width", 1f));
    }
}
