using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>A light from far away, shining along its object's forward direction.</summary>
public sealed class DirectionalLight : Component
{
    [Designer]
    private Color color = Color.White;

    [Designer]
    private float intensity = 1f;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    public Vector3 Direction => Transform.Forward;

    protected override void OnCreated() => Engine.Rendering.Add(this);

    protected override void OnDestroyed() => Engine.Rendering.Remove(this);
}
