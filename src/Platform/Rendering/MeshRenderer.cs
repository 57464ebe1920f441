using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>Draws one mesh at its object's placement.</summary>
public sealed class MeshRenderer : Renderer
{
    [Designer]
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    public override void ForEachPart<TState>(ref TState state, PartVisitor<TState> draw)
    {
        if (mesh is null)
        {
            return;
        }

        var world = WorldMatrix(Transform);
        draw(ref state, mesh, world);
    }
}
