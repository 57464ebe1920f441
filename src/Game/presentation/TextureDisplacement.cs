using System.Numerics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>Scrolls the main texture of its renderer's own material on the scaled clock, for water and clouds.</summary>
public class TextureDisplacement : Component
{
    public MeshRenderer? target;
    public Vector2 displacement;

    [RunState]
    public Material? material;

    protected override void OnCreated() => material = target?.Material;

    protected override void OnFrame()
    {
        if (target is null)
        {
            return;
        }

        var offset = material?.GetTextureOffset(Material.MainTextureProperty) ?? Vector2.Zero;
        if (!ReferenceEquals(target.DrawnMaterial, material))
        {
            // A skin element recolours the renderer on its first frame, after this took its copy: take a copy
            // of the new material, so the surface keeps moving and a material other renderers share stays still.
            target.SharedMaterial = target.DrawnMaterial;
            material = target.Material;
        }

        material?.SetTextureOffset(Material.MainTextureProperty, offset + (displacement * Engine.Clock.DeltaTime));
    }
}
