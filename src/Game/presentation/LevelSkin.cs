using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>
/// Dresses the level: picks one of its palettes as it is created, sets the fog and the sky from it, and
/// hands out the palette's materials by colour key to the level's skin elements.
/// </summary>
public class LevelSkin : Component
{
    private static readonly RunLocal<LevelSkin?> current = new();

    public LevelPalette[] palettes = [];

    [RunState]
    public LevelPalette? palette;

    [RunState]
    public Dictionary<string, Material[]> materialsDictionary = new(StringComparer.Ordinal);

    /// <summary>The skin of the level loaded last.</summary>
    public static LevelSkin? instance => current.Value;

    /// <summary>One of the key's materials in the picked palette, drawn anew on every call.</summary>
    /// <exception cref="KeyNotFoundException">The picked palette has no such key.</exception>
    public Material GetMaterial(string key)
    {
        if (!materialsDictionary.TryGetValue(key, out var candidates))
        {
            throw new KeyNotFoundException($"The palette of '{Object.Name}' has no colour key \"{key}\".");
        }

        return candidates[Engine.Random.Range(0, candidates.Length)];
    }

    protected override void OnCreated()
    {
        if (palettes.Length == 0)
        {
            throw new InvalidOperationException($"The {nameof(LevelSkin)} of '{Object.Name}' has no palettes to pick from.");
        }

        current.Value = this;
        palette = palettes[Engine.Random.Range(0, palettes.Length)];
        materialsDictionary.Clear();
        foreach (var color in palette.materials)
        {
            materialsDictionary.Add(color.key, color.materials);
        }

        Engine.Rendering.Fog.Color = palette.fogColor;
    }

    protected override void OnFirstFrame()
    {
        if (PlayerController.HasInstance() && PlayerController.Instance.cameraController?.cam is { } cam)
        {
            cam.BackgroundColor = palette!.skyColor;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(current.Value, this))
        {
            current.Value = null;
        }
    }
}
