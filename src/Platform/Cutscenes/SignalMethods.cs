using System.Collections.Concurrent;
using System.Reflection;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Cutscenes;

/// <summary>Finds the parameterless methods that a name stands for on an object's components.</summary>
internal static class SignalMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>One call to every component of <paramref name="obj"/> that has the method; none if none has it.</summary>
    public static Action? Resolve(SceneObject obj, string method)
    {
        Action? calls = null;
        foreach (var component in obj.Components)
        {
            var info = Cache.GetOrAdd((component.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (info is not null)
            {
                calls += info.CreateDelegate<Action>(component);
            }
        }

        return calls;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                return method;
            }
        }

        return null;
    }
}
