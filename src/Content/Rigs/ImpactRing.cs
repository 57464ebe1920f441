using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// A landing ring: grows from its start scale to <see cref="EndScale"/> while its colour fades out over
/// <see cref="Duration"/> seconds of game time, then removes its object.
/// </summary>
public sealed class ImpactRing : Component
{
    public float Duration = 0.4f;
    public float StartScale = 0.4f;
    public float EndScale = 2.2f;

    private float age;
    private MeshRenderer? ring;
    private float startAlpha;

    /// <summary>
    /// A flat ring in the XY plane facing -Z, from radius <paramref name="inner"/> to <paramref name="outer"/>;
    /// <paramref name="flat"/> lays it in the XZ plane facing up, for a ring cloned with a turn about the vertical only.
    /// </summary>
    public static Mesh Mesh(float inner, float outer, int segments = 32, bool flat = false)
    {
        var count = (segments + 1) * 2;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var dir = flat ? new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) : new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            var u = (float)i / segments;
            positions[2 * i] = dir * inner;
            positions[(2 * i) + 1] = dir * outer;
            normals[2 * i] = normals[(2 * i) + 1] = flat ? Rotations.WorldUp : -Vector3.UnitZ;
            uvs[2 * i] = new Vector2(u, 0f);
            uvs[(2 * i) + 1] = new Vector2(u, 1f);
        }

        var indices = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var a = 2 * i;
            ReadOnlySpan<int> quad = [a, a + 2, a + 3, a, a + 3, a + 1];
            quad.CopyTo(indices.AsSpan(i * 6));
        }

        return new Mesh("Ring", positions, normals, uvs, indices);
    }

    protected override void OnCreated()
    {
        ring = GetComponent<MeshRenderer>();
        startAlpha = ring?.SharedMaterial?.Color.A ?? 1f;
        Grow();
    }

    protected override void OnFrame()
    {
        age += Engine.Clock.DeltaTime;
        if (age >= Duration)
        {
            Object.Destroy();
            return;
        }

        Grow();
    }

    private void Grow()
    {
        var t = Duration > 0f ? Math.Clamp(age / Duration, 0f, 1f) : 1f;
        // Fast out, easing in: an impact spreads quickly and slows.
        var spread = 1f - ((1f - t) * (1f - t));
        Transform.LocalScale = new Vector3(StartScale + ((EndScale - StartScale) * spread));
        if (ring?.Material is { } material)
        {
            material.Color = material.Color.WithAlpha(startAlpha * (1f - t));
        }
    }
}
