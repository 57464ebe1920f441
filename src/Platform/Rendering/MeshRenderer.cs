/*
 * Passes its mesh and its transform's world matrix to the visitor as a single part.
 */
using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>Draws one mesh at its object's placement.</summary>
public sealed class MeshRenderer : Renderer
{
    [field: Designer]
    public Mesh? Mesh { get; set; }

    public override void ForEachPart<TState>(ref TState state, PartVisitor<TState> draw)
    {
        // Without a mesh there is no part, so the visitor is not called.
        if (Mesh is null)
        {
            return;
        }

        var world = WorldMatrix(Transform);
        draw(ref state, Mesh, world);
    }
}
