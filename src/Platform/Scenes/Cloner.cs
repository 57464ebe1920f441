using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hookblade.Platform.Scenes;

/// <summary>
/// Builds a fresh copy of a hierarchy. Every component is constructed anew, so its private run-time
/// state has its construction values; then its designer fields (public fields, and fields marked
/// <see cref="DesignerAttribute"/>) are copied. References into the copied hierarchy are pointed at the
/// copy's own objects; references outside it are kept; serialisable plain classes, arrays and lists
/// are copied deep.
/// </summary>
internal sealed class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldPlans = new();
    private static readonly ConcurrentDictionary<Type, Func<Component>> Factories = new();

    private readonly Engine engine;
    private readonly Stack<CloneContext> spare = new();

    public Cloner(Engine engine) => this.engine = engine;

    public SceneObject Clone(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (source.IsDestroyed)
        {
            throw new InvalidOperationException($"'{source.Name}' has been destroyed and cannot be cloned.");
        }

        var ctx = spare.Count > 0 ? spare.Pop() : new CloneContext();
        engine.Lifecycle.BeginBuild();
        try
        {
            var root = CopyHierarchy(source, parent, ctx);
            var st = source.Transform;
            if (parent is null && st.Parent is not null)
            {
                // A copy of a child that becomes a root stays where the child is in the world.
                root.Transform.SetPositionAndRotation(st.Position, st.Rotation);
                root.Transform.LocalScale = st.WorldScale;
            }

            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }

            foreach (var (from, to) in ctx.ComponentPairs)
            {
                CopyFields(from, to, ctx);
            }

            return root;
        }
        finally
        {
            ctx.Clear();
            spare.Push(ctx);
            engine.Lifecycle.EndBuild();
        }
    }

    private static SceneObject CopyHierarchy(SceneObject source, Transform? parent, CloneContext ctx)
    {
        var copy = new SceneObject(source.Name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        var st = source.Transform;
        copy.Transform.LocalPosition = st.LocalPosition;
        copy.Transform.LocalRotation = st.LocalRotation;
        copy.Transform.LocalScale = st.LocalScale;
        ctx.Objects[source] = copy;

        foreach (var component in source.Components)
        {
            var fresh = Factories.GetOrAdd(component.GetType(), MakeFactory)();
            fresh.Enabled = component.Enabled;
            ctx.Components[component] = fresh;
            ctx.ComponentPairs.Add((component, fresh));
            copy.AddComponent(fresh);
        }

        for (var i = 0; i < st.ChildCount; i++)
        {
            CopyHierarchy(st.GetChild(i).Object, copy.Transform, ctx);
        }

        return copy;
    }

    private static void CopyFields(object from, object to, CloneContext ctx)
    {
        foreach (var field in FieldPlans.GetOrAdd(from.GetType(), PlanFields))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), ctx));
        }
    }

    private static object? CopyValue(object? value, CloneContext ctx)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case SceneObject obj:
                return ctx.Objects.GetValueOrDefault(obj, obj);
            case Transform t:
                return ctx.Objects.TryGetValue(t.Object, out var mapped) ? mapped.Transform : t;
            case Component c:
                return ctx.Components.GetValueOrDefault(c, c);
            case Array array:
                return CopyArray(array, ctx);
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (ctx.Deep.TryGetValue(value, out var done))
        {
            return done;
        }

        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            ctx.Deep[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, ctx));
            }

            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            ctx.Deep[value] = copy;
            CopyFields(value, copy, ctx);
            return copy;
        }

        // Meshes, materials, tuning assets and other shared things are kept by reference.
        return value;
    }

    private static Array CopyArray(Array array, CloneContext ctx)
    {
        var element = array.GetType().GetElementType()!;
        if (element.IsValueType || element == typeof(string))
        {
            return (Array)array.Clone();
        }

        if (ctx.Deep.TryGetValue(array, out var done))
        {
            return (Array)done;
        }

        var copy = Array.CreateInstance(element, array.Length);
        ctx.Deep[array] = copy;
        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(CopyValue(array.GetValue(i), ctx), i);
        }

        return copy;
    }

    private static FieldInfo[] PlanFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var designer = f.IsDefined(typeof(DesignerAttribute));
                var copied = designer || (f.IsPublic && !f.IsInitOnly && !f.IsDefined(typeof(RunStateAttribute)));
                if (copied && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }

    private static Func<Component> MakeFactory(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException($"{type.Name} needs a public parameterless constructor to be cloned.");
        }

        return Expression.Lambda<Func<Component>>(Expression.New(type)).Compile();
    }

    private sealed class CloneContext
    {
        public Dictionary<SceneObject, SceneObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<Component, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<object, object> Deep { get; } = new(ReferenceEqualityComparer.Instance);

        public List<(Component From, Component To)> ComponentPairs { get; } = [];

        public void Clear()
        {
            Objects.Clear();
            Components.Clear();
            Deep.Clear();
            ComponentPairs.Clear();
        }
    }
}
