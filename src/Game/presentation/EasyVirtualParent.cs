using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>
/// Follows an object through a hidden proxy child placed under it, copying the proxy's rotation and
/// easing toward its position (the win and lose cameras ride on the player this way).
/// </summary>
public class EasyVirtualParent : Component
{
    public Transform? parent;
    public bool position;
    public bool rotation = true;
    public float smoothness;

    /// <summary>The proxy belongs to this follower only; a copy of the follower makes its own.</summary>
    [RunState]
    public Transform? clone;

    public void SetParent(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        this.parent = parent;
        if (clone.IsAlive())
        {
            clone!.Object.Destroy();
        }

        var proxy = new SceneObject(Object.Name + "VP").Transform;
        proxy.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        proxy.SetParent(parent, keepWorldPlacement: true);
        clone = proxy;
    }

    protected override void OnCreated()
    {
        if (parent is not null)
        {
            SetParent(parent);
        }
    }

    protected override void OnAfterFrame()
    {
        if (!parent.IsAlive() || !clone.IsAlive())
        {
            return;
        }

        if (position)
        {
            var t = Math.Clamp(1f - (5f * smoothness * Engine.Clock.DeltaTime), 0f, 1f);
            Transform.Position = Vector3.Lerp(Transform.Position, clone!.Position, t);
        }

        if (rotation)
        {
            Transform.Rotation = clone!.Rotation;
        }
    }
}
