using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Rendering;

/// <summary>
/// A perspective view from its object along the object's forward direction. The projection math lives here so
/// that drawing, picking and headless runs agree. Screen points are pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    [Designer]
    private float fieldOfView = 60f;

    [Designer]
    private float nearClip = 0.3f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view lies between 0 and 180 degrees.");
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The near plane must be in front of the camera.");
    }

    [field: Designer]
    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour of the screen where nothing is drawn.</summary>
    [field: Designer]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Of the active cameras, the one with the highest depth is the main camera.</summary>
    [field: Designer]
    public int Depth { get; set; }

    /// <summary>Width over height of the screen this camera draws to.</summary>
    public float Aspect => (float)Engine.Screen.Width / Engine.Screen.Height;

    /// <summary>World to camera space (x right, y up, z forward), for row vectors.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space with depth from -1 at the near plane to 1 at the far plane, for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var near = nearClip;
        var far = MathF.Max(FarClip, near * 1.001f);
        var f = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>The ray from the near plane through a screen point, in world space.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Engine.Screen;
        var tan = MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        var x = ((2f * screenPoint.X / screen.Width) - 1f) * tan * Aspect;
        var y = ((2f * screenPoint.Y / screen.Height) - 1f) * tan;
        var rotation = Transform.Rotation;
        var local = new Vector3(x, y, 1f);
        var origin = Transform.Position + Vector3.Transform(local * nearClip, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>Pixels from the bottom-left corner in x and y, and distance in front of the camera in z (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.Screen;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var x = ((local.X / (z * tan * Aspect)) + 1f) * 0.5f * screen.Width;
        var y = ((local.Y / (z * tan)) + 1f) * 0.5f * screen.Height;
        return new Vector3(x, y, local.Z);
    }

    protected override void OnCreated() => Engine.Rendering.Add(this);

    protected override void OnDestroyed() => Engine.Rendering.Remove(this);
}
