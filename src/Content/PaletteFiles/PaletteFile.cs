using Hookblade.Platform;

namespace Hookblade.Content.PaletteFiles;

// The shape of a palette file (palettes/<name>.json): the fog and sky of a level dressed in it, and the
// materials each colour key may take.

internal sealed class PaletteFile
{
    public required Color FogColor { get; init; }

    /// <summary>The camera's background behind everything.</summary>
    public required Color SkyColor { get; init; }

    public required PaletteKeyFile[] Materials { get; init; }
}

internal sealed class PaletteKeyFile
{
    /// <summary>The colour key level boxes ask for; given once per palette.</summary>
    public required string Key { get; init; }

    /// <summary>The candidates; each group that asks for the key shows one of them.</summary>
    public required PaletteMaterialFile[] Materials { get; init; }
}

internal sealed class PaletteMaterialFile
{
    public required Color Color { get; init; }

    /// <summary>Light the surface gives off of its own; none when missing.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>A pattern made at load and tinted by the colour; plain colour when missing.</summary>
    public PaletteTextureFile? Texture { get; init; }
}

internal sealed class PaletteTextureFile
{
    /// <summary>One of the patterns <see cref="PaletteTextures"/> makes.</summary>
    public required string Pattern { get; init; }

    /// <summary>The pattern's dark colour, blended toward white where it is light.</summary>
    public required Color Shade { get; init; }
}
