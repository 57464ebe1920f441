using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>A light from far away, shining along its object's forward direction.</summary>
public sealed class DirectionalLight : Component
{
    [field: Designer]
    public Color Color { get; set; } = Color.White;

    [field: Designer]
    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    protected override void OnCreated() => Engine.Rendering.Add(this);

    protected override void OnDestroyed() => Engine.Rendering.Remove(this);
}
