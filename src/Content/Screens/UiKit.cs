using System.Numerics;
using Hookblade.Content.Rigs;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Content.Screens;

/// <summary>The screens' palette and the pieces they are laid out from, in units of the 1080 x 1920 canvas.</summary>
internal static class UiKit
{
    public static readonly Color Ink = new(0.08f, 0.1f, 0.2f);
    public static readonly Color Card = new(0.1f, 0.13f, 0.27f, 0.88f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color Play = new(0.3f, 0.78f, 0.3f);
    public static readonly Color PlayShade = new(0.16f, 0.5f, 0.2f);
    public static readonly Color Danger = new(0.9f, 0.22f, 0.2f);
    public static readonly Color Health = new(0.35f, 0.85f, 0.35f);
    public static readonly Color TowerBlue = new(0.3f, 0.65f, 1f);
    public static readonly Color TowerBlueShade = new(0.15f, 0.38f, 0.7f);
    public static readonly Color Retry = new(1f, 0.55f, 0.15f);
    public static readonly Color RetryShade = new(0.7f, 0.3f, 0.08f);

    /// <summary>The quiet buttons: back, main menu, the steppers and switches.</summary>
    public static readonly Color Slate = new(0.36f, 0.42f, 0.62f);
    public static readonly Color SlateShade = new(0.2f, 0.24f, 0.4f);
    public static readonly Color Trail = new(1f, 0.95f, 0.85f);
    public static readonly Color Stone = new(0.62f, 0.6f, 0.56f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchor(anchor, size);
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle over the whole of its parent's.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A picture; decoration lets the pointer through to what lies below.</summary>
    public static Image Image(Transform parent, string name, Texture? texture, Color color, Vector2 anchor, Vector2 position, Vector2 size, float angle = 0f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        rect.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, angle);
        return Paint(rect, texture, color);
    }

    /// <summary>A rounded panel whose corners are <paramref name="corner"/> canvas units at any size.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float corner = 40f)
    {
        var image = Image(parent, name, Icons.Get.Rounded, color, anchor, position, size);
        Round(image, corner);
        return image;
    }

    public static void Round(Image image, float corner)
    {
        image.Border = new SliceBorder(Icons.RoundedBorder);
        image.BorderScale = corner / Icons.RoundedBorder;
    }

    public static Image Paint(RectTransform rect, Texture? texture, Color color)
    {
        var image = rect.Object.AddComponent<Image>();
        image.Texture = texture;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>White text with a dark rim and shadow, legible over the scene and over panels.</summary>
    public static Label Text(Transform parent, string text, Vector2 anchor, Vector2 position, float fontSize, Color? color = null, float width = 1000f)
    {
        var rect = Rect(parent, text.Length > 0 ? text : "Text", anchor, position, new Vector2(width, fontSize * 1.3f));
        var label = rect.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.OutlineColor = Ink;
        label.OutlineWidth = MathF.Max(3f, fontSize * 0.06f);
        label.ShadowColor = Ink with { A = 0.6f };
        label.ShadowOffset = new Vector2(0f, -fontSize * 0.07f);
        return label;
    }

    /// <summary>
    /// A raised button with a caption: its face sits on a darker edge, and it pops in and squashes when pressed. It is
    /// a pill unless <paramref name="corner"/> gives its corners' radius.
    /// </summary>
    public static UIGenericButton Button(Transform parent, string name, string caption, Color face, Color edge, Vector2 anchor, Vector2 position, Vector2 size, float? corner = null)
    {
        var round = corner ?? size.Y * 0.5f;
        var rect = Rect(parent, name, anchor, position, size);
        var bottom = Paint(rect, Icons.Get.Rounded, edge);
        Round(bottom, round);
        bottom.RaycastTarget = true;
        rect.Object.AddComponent<Button>();
        rect.Object.AddComponent(new AnimationStateMachine { Controller = ButtonAnimations() });

        var top = Fill(rect.Transform, "Face");
        top.SizeDelta = new Vector2(0f, -size.Y * 0.08f);
        top.AnchoredPosition = new Vector2(0f, size.Y * 0.04f);
        Round(Paint(top, Icons.Get.Rounded, face), round - (size.Y * 0.04f));
        var shine = Rect(top.Transform, "Shine", Top, new Vector2(0f, -size.Y * 0.2f), new Vector2(size.X - (round * 2f), size.Y * 0.16f));
        Round(Paint(shine, Icons.Get.Rounded, Color.White with { A = 0.28f }), size.Y * 0.08f);
        Text(top.Transform, caption, Center, new Vector2(0f, size.Y * 0.02f), size.Y * 0.46f, width: size.X);

        var button = rect.Object.AddComponent<UIGenericButton>();
        button.buttonName = name;
        rect.Object.AddComponent(new ButtonSound { source = SoundRig.Flat(rect.Object, voices: 2) });
        return button;
    }

    /// <summary>
    /// The buttons' two moves: the appear pop overshoots and settles in 0.2 s, the press squashes and springs
    /// back in 0.1 s, each as long as the button ignores presses after it.
    /// </summary>
    private static AnimationController ButtonAnimations()
    {
        var appear = new AnimationClip(UIGenericButton.AppearState, 0.2f);
        var pop = new Curve(new CurveKey(0f, 0f), new CurveKey(0.13f, 1.12f), new CurveKey(0.2f, 1f));
        appear.Add("", ClipChannel.ScaleX, pop).Add("", ClipChannel.ScaleY, pop);
        var down = new AnimationClip(UIGenericButton.DownState, 0.1f);
        down.Add("", ClipChannel.ScaleX, new Curve(new CurveKey(0f, 1f), new CurveKey(0.04f, 1.08f), new CurveKey(0.1f, 1f)))
            .Add("", ClipChannel.ScaleY, new Curve(new CurveKey(0f, 1f), new CurveKey(0.04f, 0.86f), new CurveKey(0.1f, 1f)))
            .AddEvent(0f, nameof(ButtonSound.PressSound));
        return new AnimationController("UIGenericButton")
            .AddState("Idle", null, isDefault: true)
            .AddState(UIGenericButton.AppearState, appear)
            .AddState(UIGenericButton.DownState, down);
    }
}
