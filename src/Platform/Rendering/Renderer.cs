using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>
/// Draws something with a material. <see cref="SharedMaterial"/> is the one many renderers use;
/// <see cref="Material"/> hands out this renderer's own copy, made on first use, so changing it leaves the others
/// alone. The copy is run state: a clone starts again from the shared material.
/// </summary>
public abstract class Renderer : Component
{
    [Designer]
    private Material? sharedMaterial;

    private Material? instance;

    /// <summary>The material as designed; setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            instance = null;
        }
    }

    /// <summary>This renderer's own material; one that is set becomes both its own and its shared material.</summary>
    public Material? Material
    {
        get
        {
            if (instance is null && sharedMaterial is not null)
            {
                instance = new Material(sharedMaterial);
            }

            return instance;
        }
        set
        {
            sharedMaterial = value;
            instance = value;
        }
    }

    /// <summary>What is drawn: the renderer's own material once it has one, else the shared one.</summary>
    public Material? DrawnMaterial => instance ?? sharedMaterial;

    /// <summary>Calls <paramref name="draw"/> with each mesh this renderer shows and its world matrix (row vectors).</summary>
    public abstract void ForEachPart<TState>(ref TState state, PartVisitor<TState> draw);

    protected override void OnCreated() => Engine.Rendering.Add(this);

    protected override void OnDestroyed() => Engine.Rendering.Remove(this);

    /// <summary>The world matrix of a transform, scale included, for row vectors.</summary>
    protected static Matrix4x4 WorldMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
}

/// <summary>Receives one drawn mesh of a renderer; a delegate with caller state keeps the drawing loop free of allocations.</summary>
public delegate void PartVisitor<TState>(ref TState state, Mesh mesh, in Matrix4x4 world);
