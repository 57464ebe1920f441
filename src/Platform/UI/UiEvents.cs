using System.Numerics;
using Hookblade.Platform.Input;
using Hookblade.Platform.Rendering;

namespace Hookblade.Platform.UI;

/// <summary>
/// Sends the pointer to the canvases: a press picks the topmost graphic under the pointer, and a release over
/// the same button clicks it. A graphic drawn above a button hides it from the pointer.
/// </summary>
internal sealed class UiEvents
{
    private readonly List<Graphic> graphics = [];
    private readonly RenderWorld world;
    private readonly Screen screen;
    private Button? pressed;

    public UiEvents(RenderWorld world, Screen screen)
    {
        this.world = world;
        this.screen = screen;
    }

    public void Process(InputState input)
    {
        if (pressed is not null && !pressed.IsActiveAndEnabled)
        {
            pressed.IsPressed = false;
            pressed = null;
        }

        // Both edges with the pointer still held: it came up and went down again within the frame, so the
        // release ends the old press before the new one starts.
        var upFirst = input.PointerHeld;
        if (input.PointerUp && upFirst)
        {
            EndPress(input.PointerPosition);
        }

        if (input.PointerDown)
        {
            Release();
            var landed = TopGraphic(input.PointerPosition)?.Object.GetComponentInParent<Button>();
            if (landed is not null)
            {
                // A press on a button is the button's alone, even one that takes no press just now.
                input.ClaimPointer();
            }

            pressed = Takes(landed) ? landed : null;
            if (pressed is not null)
            {
                pressed.IsPressed = true;
            }
        }

        if (input.PointerUp && !upFirst)
        {
            EndPress(input.PointerPosition);
        }
    }

    /// <summary>The interactable button under a screen point, if nothing is drawn above it there.</summary>
    public Button? HitTest(Vector2 pixels)
    {
        var button = TopGraphic(pixels)?.Object.GetComponentInParent<Button>();
        return Takes(button) ? button : null;
    }

    private static bool Takes(Button? button) => button is { Interactable: true, IsActiveAndEnabled: true };

    /// <summary>The topmost graphic that catches the pointer at a screen point.</summary>
    private Graphic? TopGraphic(Vector2 pixels)
    {
        var surface = new Vector2(screen.Width, screen.Height);
        var canvases = world.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            graphics.Clear();
            canvas.CollectGraphics(graphics);
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || !g.Contains(canvas, pixels, surface))
                {
                    continue;
                }

                graphics.Clear();
                return g;
            }
        }

        graphics.Clear();
        return null;
    }

    private void EndPress(Vector2 pixels)
    {
        if (pressed is null)
        {
            return;
        }

        var button = pressed;
        Release();
        if (HitTest(pixels) == button)
        {
            button.Click();
        }
    }

    private void Release()
    {
        if (pressed is not null)
        {
            pressed.IsPressed = false;
            pressed = null;
        }
    }
}
