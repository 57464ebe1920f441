using Hookblade.Platform.Scenes;

namespace Hookblade.Platform;

/// <summary>Destroyed objects are not live; code tests this explicitly instead of comparing with null.</summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.Object.IsDestroyed;
}
