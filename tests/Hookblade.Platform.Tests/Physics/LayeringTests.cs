/*
 * Walks by reflection over the exported types of the assembly that holds Component and fails when
 * a base type, an interface or a visible member's signature mentions a type from the Jitter2
 * assembly. The loop hands each signature to Check, which uses Names to unwrap it and adds
 * offenders to the shared leaks list. The single assertion comes after the loop, so one failing
 * run reports the leaks together.
 */
using System.Reflection;
using Hookblade.Platform.Scenes;
using Jitter2;

namespace Hookblade.Platform.Tests.Physics;

public sealed class LayeringTests
{
    [Fact]
    public void No_public_engine_api_names_a_Jitter2_type()
    {
        // NonPublic is needed to see protected members, which subclasses outside the assembly can
        // use. DeclaredOnly keeps an inherited member from being reported again on each derived
        // type.
        const BindingFlags members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var jitter = typeof(World).Assembly;
        var leaks = new List<string>();
        foreach (var type in typeof(Component).Assembly.GetExportedTypes())
        {
            Check(type.Name, [type.BaseType, .. type.GetInterfaces()]);
            foreach (var member in type.GetMembers(members))
            {
                switch (member)
                {
                    case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                        Check($"{type.Name}.{f.Name}", [f.FieldType]);
                        break;
                    // One visible accessor is enough, so a public getter with a private setter is
                    // still checked.
                    case PropertyInfo p when p.GetAccessors(nonPublic: true).Any(Visible):
                        Check($"{type.Name}.{p.Name}", [p.PropertyType]);
                        break;
                    case EventInfo e when e.AddMethod is { } add && Visible(add):
                        Check($"{type.Name}.{e.Name}", [e.EventHandlerType]);
                        break;
                    case MethodBase m when Visible(m):
                        Check($"{type.Name}.{m.Name}", [(m as MethodInfo)?.ReturnType, .. m.GetParameters().Select(p => p.ParameterType)]);
                        break;
                }
            }
        }

        Assert.Empty(leaks);

        static bool Visible(MethodBase m) => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly;

        void Check(string where, Type?[] types)
        {
            foreach (var t in types)
            {
                if (t is not null && Names(t).Any(n => n.Assembly == jitter))
                {
                    leaks.Add($"{where}: {t}");
                }
            }
        }

        // Recursion finds a type at any depth: List<T[]> yields the list type, then strips the
        // array from its argument and yields T.
        static IEnumerable<Type> Names(Type t) =>
            t.HasElementType ? Names(t.GetElementType()!) : t.IsGenericType ? [t, .. t.GetGenericArguments().SelectMany(Names)] : [t];
    }
}
