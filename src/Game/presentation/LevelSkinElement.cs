using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>
/// Asks the level's skin for a material of its colour key and shows it. Elements group top-down: the
/// first one created in a subtree claims the active elements below it, and on its first frame the whole
/// group takes the one material it drew. A <see cref="forceSingle"/> element joins no group and draws its own.
/// </summary>
public class LevelSkinElement : Component
{
    public string colorKey = "";
    public MeshRenderer? target;
    public SkinnedRenderer? smrTarget;
    public bool forceSingle;

    [RunState]
    public LevelSkinElement[] children = [];

    [RunState]
    public LevelSkinElement? parent;

    private readonly List<LevelSkinElement> found = [];

    /// <summary>The material applied last.</summary>
    public Material? material { get; set; }

    /// <summary>
    /// Shows <paramref name="m"/> as the renderers' shared material, so code that changes a renderer's own
    /// material (a titan's death fade, a scrolling surface) works on a copy and leaves the palette's alone.
    /// </summary>
    public void SetColor(Material m)
    {
        material = m;
        if (target is not null)
        {
            target.SharedMaterial = m;
        }

        if (smrTarget is not null)
        {
            smrTarget.SharedMaterial = m;
        }
    }

    protected override void OnCreated()
    {
        if (parent is not null)
        {
            return;
        }

        found.Clear();
        Object.GetComponentsInChildren(found);
        children = [.. found];
        found.Clear();
        foreach (var child in children)
        {
            if (child != this && !child.forceSingle)
            {
                child.parent = this;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (parent is not null)
        {
            return;
        }

        var skin = LevelSkin.instance ?? throw new InvalidOperationException($"'{Object.Name}' asks for colour \"{colorKey}\" with no level skin loaded.");
        var m = skin.GetMaterial(colorKey);
        SetColor(m);
        foreach (var child in children)
        {
            child.SetColor(m);
        }
    }
}
