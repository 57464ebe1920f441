using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>One colour scheme a level can be dressed in: fog, sky and candidate materials per colour key.</summary>
[SharedAsset]
public sealed class LevelPalette
{
    public Color fogColor;
    public Color skyColor;
    public LevelColor[] materials = [];

    /// <summary>The materials a colour key may take; one of them is drawn for each group that asks.</summary>
    [Serializable]
    public sealed class LevelColor
    {
        public string key = "";
        public Material[] materials = [];
    }
}
