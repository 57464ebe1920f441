using System.Collections.Concurrent;
using System.Reflection;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Animation;

/// <summary>
/// Calls a method by name on every component of an object that has one, the way clip and cutscene
/// events reach game code. A method may take no argument or one that the event's argument fits.
/// </summary>
public static class AnimationEvents
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    /// <summary>Returns how many components were called; an event that nothing answers is skipped.</summary>
    public static int Invoke(SceneObject target, string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        var called = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var found = Methods.GetOrAdd((c.GetType(), method, argument?.GetType()), static key => Find(key.Item1, key.Item2, key.Item3));
            if (found is null)
            {
                continue;
            }

            found.Invoke(c, found.GetParameters().Length == 0 ? null : [argument]);
            called++;
        }

        return called;
    }

    private static MethodInfo? Find(Type type, string name, Type? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? bare = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 1 && argument is not null && ps[0].ParameterType.IsAssignableFrom(argument))
                {
                    return m;
                }

                if (ps.Length == 0)
                {
                    bare ??= m;
                }
            }
        }

        return bare;
    }
}
