using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>Follows another object's position and rotation as a child would, without joining its hierarchy.</summary>
public class VirtualParent : Component
{
    public bool position = true;
    public bool rotation = true;
    public Transform? parent;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;

    protected override void OnCreated()
    {
        var p = parent.IsAlive() ? parent! : throw new InvalidOperationException($"The {nameof(VirtualParent)} of '{Object.Name}' has no parent to follow.");
        localPosition = Transform.Position - p.Position;
        localRotation = FromTo(p.Forward, Transform.Forward);
    }

    protected override void OnFrame()
    {
        if (!parent.IsAlive())
        {
            return;
        }

        if (rotation)
        {
            Transform.Rotation = parent!.Rotation * localRotation;
        }

        if (position)
        {
            Transform.Position = parent!.Position + Vector3.Transform(localPosition, Transform.Rotation);
        }
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        var axis = Vector3.Cross(from, to);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis square to them will do; prefer the vertical one.
            axis = MathF.Abs(from.Y) < 0.99f ? Vector3.Cross(from, Rotations.WorldUp) : Vector3.Cross(from, Vector3.UnitX);
            axis = Vector3.Cross(axis, from);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
