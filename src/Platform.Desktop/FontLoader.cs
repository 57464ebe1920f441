/*
 * Picks the font for the labels by asking the fc-match program for the path of a bold sans-serif
 * font and loading that file through Raylib. When no usable path comes back or the load fails, it
 * hands out Raylib's default font instead. The Owned flag tells the caller whether it must unload
 * the font: true only for one loaded from a file.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Hookblade.Platform.Desktop;

/// <summary>Finds a system TrueType font through fontconfig; without one, Raylib's own font serves.</summary>
internal static class FontLoader
{
    /// <summary>Glyphs are rendered this tall and scaled down when drawn.</summary>
    private const int BaseSize = 96;

    public static (Font Font, bool Owned, string Source) Load(Log log)
    {
        var path = FindFontFile();
        if (path is not null)
        {
            // Latin-1 covers the game's texts.
            var codepoints = new int[224];
            for (var i = 0; i < codepoints.Length; i++)
            {
                // The codepoints run from 32 (space) to 32 + 223 = 255.
                codepoints[i] = 32 + i;
            }

            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                // Trilinear filtering blends between mipmap levels, so these must exist first;
                // they keep the 96-pixel glyphs smooth when drawn small.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true, path);
            }

            log.Line($"The font '{path}' could not be loaded; using the built-in font.");
        }

        return (Raylib.GetFontDefault(), false, "built-in");
    }

    private static string? FindFontFile()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:style=Bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            // Reading to the end before waiting keeps the child from blocking on a full output
            // pipe.
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            // fc-match answers with its nearest match, which may be another format: a path ending
            // in .ttc gives null here.
            var usable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && usable && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }
}
