/*
 * Finds by reflection which stepped methods a component type overrides, caching the flags per
 * type. Component reads them on attach, and Lifecycle uses them to choose the component's step
 * lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hookblade.Platform.Scenes;

/// <summary>The steps a component type overrides; the engine lists a component only for those.</summary>
[Flags]
internal enum StepKinds
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
    AppPause = 8,
}

internal static class StepKindCache
{
    private static readonly ConcurrentDictionary<Type, StepKinds> Cache = new();

    public static StepKinds For(Type type) => Cache.GetOrAdd(type, Compute);

    private static StepKinds Compute(Type type)
    {
        var kinds = StepKinds.None;
        // The strings must match Component's method names; after a rename there, the lookup finds
        // nothing and the step is silently skipped.
        if (Overrides(type, "OnFrame"))
        {
            kinds |= StepKinds.Frame;
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            kinds |= StepKinds.PhysicsStep;
        }

        if (Overrides(type, "OnAfterFrame"))
        {
            kinds |= StepKinds.AfterFrame;
        }

        if (Overrides(type, "OnAppPause"))
        {
            kinds |= StepKinds.AppPause;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override inherited from an intermediate class counts; a method that merely hides
        // Component's with new fails the base definition test.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
