using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;
using static Hookblade.Content.Screens.UiKit;

namespace Hookblade.Content.Screens;

/// <summary>
/// The settings card over whatever screen opened it: three volume steppers, the fullscreen, keyboard steering and
/// reduced motion switches, and a back button. Built hidden; its buttons move on real time, since a paused level has none.
/// </summary>
internal static class SettingsScreen
{
    private static readonly Vector2 StepperSize = new(130f, 116f);
    private static readonly Vector2 SwitchSize = new(250f, 110f);

    private const float CaptionX = -420f;
    private const float ControlX = 240f;

    public static UISettings Build(Transform canvas)
    {
        var panel = Fill(canvas, "PanelSettings");
        Blocker(panel.Transform, 0.75f);
        var frame = TutorialScreen.Frame(panel.Transform);
        Panel(frame, "Card", Card, Center, new Vector2(0f, 20f), new Vector2(960f, 1420f), 48f);
        Text(frame, "SETTINGS", Center, new Vector2(0f, 600f), 110f);

        // First on the card, so a bot that taps the first button leaves the screen rather than changing a setting.
        var settings = new UISettings
        {
            backButton = RealTimeButton(frame, "ButtonBack", "BACK", Slate, SlateShade, Center, new Vector2(0f, -585f), new Vector2(520f, 150f)),
        };
        Caption(frame, "VOLUME", 470f, 48f, Gold);
        (settings.masterDown, settings.masterUp, settings.tmpMaster) = Stepper(frame, "Master", "MASTER", 370f);
        (settings.effectsDown, settings.effectsUp, settings.tmpEffects) = Stepper(frame, "Effects", "EFFECTS", 235f);
        (settings.musicDown, settings.musicUp, settings.tmpMusic) = Stepper(frame, "Music", "MUSIC", 100f);
        (settings.fullscreenButton, settings.tmpFullscreen) = Switch(frame, "Fullscreen", "FULLSCREEN", -45f);
        (settings.steeringButton, settings.tmpSteering) = Switch(frame, "Steering", "KEYBOARD STEERING", -180f);
        Caption(frame, "RUN WITH WASD OR THE ARROW KEYS", -255f, 38f, Gold);
        Caption(frame, "REDUCE MOTION AND FLASHES", -350f, 48f, Color.White, 880f);
        (settings.reduceMotionButton, settings.tmpReduceMotion) = Switch(frame, "ReduceMotion", "NO HIT-STOP OR FLASHES", -440f, 38f, Gold);

        panel.Object.AddComponent(settings);
        panel.Object.SetActive(false);
        return settings;
    }

    /// <summary>A dark cover over the whole screen that catches the pointer, so nothing below it is pressed.</summary>
    public static void Blocker(Transform parent, float alpha)
    {
        var cover = Paint(Fill(parent, "Backdrop"), null, Ink with { A = alpha });
        cover.RaycastTarget = true;
    }

    /// <summary>A pill button whose pop-in and squash play on real time, so they show while the game is paused.</summary>
    public static UIGenericButton RealTimeButton(Transform parent, string name, string caption, Color face, Color edge, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = Button(parent, name, caption, face, edge, anchor, position, size);
        button.Object.GetComponent<Hookblade.Platform.Animation.AnimationStateMachine>()!.UnscaledTime = true;
        return button;
    }

    private static (UIGenericButton Down, UIGenericButton Up, Label Value) Stepper(Transform frame, string name, string caption, float y)
    {
        Caption(frame, caption, y, 52f, Color.White);
        var down = Sign(frame, name + "Down", ControlX - 150f, y, plus: false);
        var value = Text(frame, "100%", Center, new Vector2(ControlX, y), 58f, Gold, 170f);
        var up = Sign(frame, name + "Up", ControlX + 150f, y, plus: true);
        return (down, up, value);
    }

    private static (UIGenericButton Button, Label Value) Switch(Transform frame, string name, string caption, float y, float captionSize = 48f, Color? captionColor = null)
    {
        Caption(frame, caption, y, captionSize, captionColor ?? Color.White);
        var button = RealTimeButton(frame, "Button" + name, "OFF", Slate, SlateShade, Center, new Vector2(ControlX, y), SwitchSize);
        return (button, button.Object.GetComponentInChildren<Label>()!);
    }

    /// <summary>A stepper's button with a drawn minus or plus, which reads better than the font's narrow signs.</summary>
    private static UIGenericButton Sign(Transform frame, string name, float x, float y, bool plus)
    {
        var button = RealTimeButton(frame, name, string.Empty, Slate, SlateShade, Center, new Vector2(x, y), StepperSize);
        var face = button.Transform.Find("Face")!;
        Panel(face, "Bar", Color.White, Center, Vector2.Zero, new Vector2(52f, 14f), 7f);
        if (plus)
        {
            Panel(face, "Bar", Color.White, Center, Vector2.Zero, new Vector2(14f, 52f), 7f);
        }

        return button;
    }

    private static void Caption(Transform frame, string text, float y, float size, Color color, float width = 560f)
    {
        var label = Text(frame, text, Center, new Vector2(CaptionX + (width * 0.5f), y), size, color, width);
        label.Alignment = TextAlignment.Left;
    }
}
