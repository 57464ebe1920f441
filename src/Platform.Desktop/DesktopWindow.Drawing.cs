using System.Numerics;
using Hookblade.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Hookblade.Platform.Desktop;

/// <summary>Drawing the frame into the window, the portrait view's bars and the captures.</summary>
public sealed unsafe partial class DesktopWindow
{
    /// <summary>Called by the host once the frame has run: draws it, unless the window is minimised or already shows it.</summary>
    public void Present()
    {
        if (disposed)
        {
            return;
        }

        if (Raylib.IsWindowMinimized())
        {
            // Nothing to see: read events and wait out a background frame instead of drawing one.
            Raylib.PollInputEvents();
            Raylib.WaitTime(1.0 / BackgroundFramesPerSecond);
        }
        else if (IsStill())
        {
            // The window already shows this frame: read events and wait out the frame instead of drawing it again.
            Raylib.PollInputEvents();
            Raylib.WaitTime(1.0 / TargetFramesPerSecond);
        }
        else
        {
            DrawWindow();
        }

        cache.EndFrame();
    }

    /// <summary>Whether the game clock stands and this frame would draw what was drawn last, drawn less than a still frame's time ago.</summary>
    private bool IsStill()
    {
        var now = Raylib.GetTime();
        int? fingerprint = engine.Clock.TimeScale == 0f ? still.Fingerprint(engine.Rendering, new Vector2(view.Width, view.Height)) : null;
        if (fingerprint is not null && fingerprint == drawnFingerprint && now - drawnAt < 1.0 / StillFramesPerSecond)
        {
            return true;
        }

        drawnFingerprint = fingerprint;
        drawnAt = now;
        return false;
    }

    private void DrawWindow()
    {
        FramesDrawn++;
        var surface = new Vector2(view.Width, view.Height);
        if (!view.Pillarboxed)
        {
            Raylib.BeginDrawing();
            DrawContents(surface);
            Raylib.EndDrawing();
            return;
        }

        // A portrait view in a wide window: the game draws into a texture of its own size, set between the bars.
        if (!Raylib.IsRenderTextureValid(viewTarget) || viewTarget.Texture.Width != view.Width || viewTarget.Texture.Height != view.Height)
        {
            UnloadViewTarget();
            viewTarget = Raylib.LoadRenderTexture(view.Width, view.Height);
        }

        Raylib.BeginTextureMode(viewTarget);
        DrawContents(surface);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        var sky = engine.Rendering.MainCamera?.BackgroundColor ?? Platform.Color.Black;
        Raylib.ClearBackground(SceneDrawer.ToRaylib(new Platform.Color(sky.R * BarShade, sky.G * BarShade, sky.B * BarShade)));

        // Render textures are stored bottom row first: a negative height draws them upright.
        Raylib.DrawTextureRec(viewTarget.Texture, new Rectangle(0, 0, view.Width, -view.Height), new Vector2(view.X, 0), RlColor.White);
        Raylib.EndDrawing();
    }

    private void UnloadViewTarget()
    {
        if (Raylib.IsRenderTextureValid(viewTarget))
        {
            Raylib.UnloadRenderTexture(viewTarget);
        }

        viewTarget = default;
    }

    private void DrawContents(Vector2 surface)
    {
        scene.Draw(engine.Rendering, surface);
        ui.Draw(engine.Rendering, surface);
    }

    /// <summary>The frame's captures, taken at its end while the engine still holds them.</summary>
    private void TakeCaptures()
    {
        if (disposed)
        {
            return;
        }

        var captures = engine.Screen.PendingCaptures;
        for (var i = 0; i < captures.Count; i++)
        {
            Capture(captures[i]);
        }
    }

    private void Capture(CaptureRequest request)
    {
        var width = engine.Screen.Width * request.Supersize;
        var height = engine.Screen.Height * request.Supersize;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            engine.Log.Error($"The screenshot '{request.Path}' could not be rendered at {width} x {height}.");
            return;
        }

        try
        {
            Raylib.BeginTextureMode(target);
            DrawContents(new Vector2(width, height));
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                MakeOpaque(image);
                var folder = Path.GetDirectoryName(Path.GetFullPath(request.Path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                if (!Raylib.ExportImage(image, request.Path))
                {
                    engine.Log.Error($"The screenshot '{request.Path}' could not be written.");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The screenshot '{request.Path}' could not be written: {e.Message}");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    // Blending see-through UI into the capture lowers its alpha; a screenshot shows what the screen shows.
    private static void MakeOpaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return;
        }

        var bytes = (byte*)image.Data;
        var count = image.Width * image.Height;
        for (var i = 0; i < count; i++)
        {
            bytes[(i * 4) + 3] = 255;
        }
    }
}
