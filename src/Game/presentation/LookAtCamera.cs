using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>Turns its object to face a camera after every frame's updates, upright when told to ignore height.</summary>
public class LookAtCamera : Component
{
    public Camera? target;
    public bool ignoreHeight;

    protected override void OnCreated()
    {
        if (target is null)
        {
            target = Engine.Rendering.MainCamera;
        }
    }

    protected override void OnAfterFrame()
    {
        if (!target.IsAlive())
        {
            return;
        }

        var look = target!.Transform.Position;
        if (ignoreHeight)
        {
            look.Y = Transform.Position.Y;
        }

        // Standing on the very point gives no direction to face; keep the last one.
        if ((look - Transform.Position).LengthSquared() > 1e-12f)
        {
            Transform.LookAt(look);
        }
    }
}
