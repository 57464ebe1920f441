using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>
/// Keeps a flat fake shadow under a moving object: after the frame's updates it drops the shadow onto
/// the ground below, keeps its offset and world rotation, and shrinks it as it falls below its resting height.
/// </summary>
public class ObjectShadow : Component
{
    public Transform? sourceObject;
    public Transform? shadow;
    public float scaleFactor = 1f;
    public int shadowMask;
    public float originHeight;
    public float originScale;
    public Vector3 originLocalPosition;
    public Quaternion originRotation = Quaternion.Identity;

    protected override void OnCreated()
    {
        if (sourceObject is null || shadow is null)
        {
            throw new InvalidOperationException($"The {nameof(ObjectShadow)} of '{Object.Name}' needs a {(sourceObject is null ? nameof(sourceObject) : nameof(shadow))}.");
        }

        originHeight = shadow.LocalPosition.Y;
        originScale = shadow.LocalScale.X;
        originLocalPosition = shadow.LocalPosition;
        originRotation = shadow.Rotation;
    }

    protected override void OnAfterFrame()
    {
        var source = sourceObject!.Position;
        var p = source + originLocalPosition;
        var groundFound = Engine.Physics.Raycast(source, -Rotations.WorldUp, out var hit, 100f, shadowMask);
        var y = groundFound ? hit.Point.Y + 0.02f : source.Y + originHeight;
        if (!shadow!.Object.ActiveSelf)
        {
            shadow.Object.SetActive(groundFound);
        }

        var h = shadow.LocalPosition.Y;
        shadow.Position = new Vector3(p.X, y, p.Z);
        var scale = Clamp(originScale + ((h - originHeight) * scaleFactor * 0.1f), 0.1f, originScale);
        shadow.LocalScale = new Vector3(scale);
        shadow.Rotation = originRotation;
    }

    // Bounds checked low first, so a resting scale under 0.1 gives 0.1 instead of failing.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
