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
/// are copied deep; <see cref="SharedAssetAttribute"/> classes are shared; other plain classes and
/// delegates keep the copy's construction value. A designer field of a type that cannot be copied
/// faithfully (other collections, structs holding references) is an error when its type is first planned.
/// </summary>
internal sealed class Cloner
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, FieldKind Kind)[]> FieldPlans = new();
    private static readonly ConcurrentDictionary<Type, string?> StructProblems = new();
    private static readonly ConcurrentDictionary<Type, PlainPlan> PlainKinds = new();

    [ThreadStatic]
    private static HashSet<Type>? planning;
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

        if (!source.IsTemplate)
        {
            // Templates were checked when built; a live object is checked before any part of its copy exists.
            CheckCloneable(source);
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

    /// <summary>Plans the component types of a hierarchy, so a field cloning cannot copy is an error now.</summary>
    public static void CheckCloneable(SceneObject root)
    {
        foreach (var component in root.Components)
        {
            Factories.GetOrAdd(component.GetType(), MakeFactory);
            PlanOf(component.GetType());
        }

        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CheckCloneable(t.GetChild(i).Object);
        }
    }

    private static void CopyFields(object from, object to, CloneContext ctx)
    {
        foreach (var (field, kind) in PlanOf(from.GetType()))
        {
            var value = field.GetValue(from);
            field.SetValue(to, kind == FieldKind.Assign ? value : CopyValue(value, ctx));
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
        var plain = PlainKinds.GetOrAdd(type, PlanPlain);
        if (plain.Kind == PlainKind.Same)
        {
            return value;
        }

        if (ctx.Deep.TryGetValue(value, out var done))
        {
            return done;
        }

        if (plain.Kind == PlainKind.List)
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type)!;
            ctx.Deep[value] = copy;
            foreach (var item in list)
            {
                copy.Add(CopyValue(item, ctx));
            }

            return copy;
        }

        if (plain.Kind == PlainKind.Deep)
        {
            var copy = plain.Create!();
            ctx.Deep[value] = copy;
            CopyFields(value, copy, ctx);
            return copy;
        }

        // Only a slot typed as an interface, object or a base class gets here with a plain class; its plan could not know.
        throw new InvalidOperationException(
            $"A {TypeName(type)} cannot be cloned: it is neither [Serializable] nor a [SharedAsset]. Mark the class as one or the other.");
    }

    /// <summary>What copying a value of this run-time type takes, worked out once per type.</summary>
    private static PlainPlan PlanPlain(Type type)
    {
        if (type.IsValueType || IsShared(type))
        {
            return new PlainPlan(PlainKind.Same, null);
        }

        if (IsList(type))
        {
            return new PlainPlan(PlainKind.List, null);
        }

        if (!IsSerializable(type))
        {
            return new PlainPlan(PlainKind.None, null);
        }

        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return new PlainPlan(PlainKind.Deep, ctor is not null ? () => ctor.Invoke(null) : () => RuntimeHelpers.GetUninitializedObject(type));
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

    private static (FieldInfo Field, FieldKind Kind)[] PlanOf(Type type)
    {
        if (FieldPlans.TryGetValue(type, out var plan))
        {
            return plan;
        }

        // A serialisable class may hold itself, directly or through others: a type being planned counts as fine.
        planning ??= [];
        if (!planning.Add(type))
        {
            return [];
        }

        try
        {
            plan = PlanFields(type);
            FieldPlans.TryAdd(type, plan);
            return plan;
        }
        finally
        {
            planning.Remove(type);
        }
    }

    private static (FieldInfo Field, FieldKind Kind)[] PlanFields(Type type)
    {
        var fields = new List<(FieldInfo, FieldKind)>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var designer = f.IsDefined(typeof(DesignerAttribute));
                if (!designer && !(f.IsPublic && !f.IsInitOnly && !f.IsDefined(typeof(RunStateAttribute))))
                {
                    continue;
                }

                string? problem;
                FieldKind kind;
                try
                {
                    kind = Classify(f.FieldType, out problem);
                }
                catch (InvalidOperationException inner)
                {
                    throw new InvalidOperationException($"{TypeName(type)}.{f.Name}: {inner.Message}", inner);
                }

                if (problem is not null)
                {
                    throw new InvalidOperationException(
                        $"{TypeName(type)}.{f.Name}: cloning cannot copy {problem}. Use a List, an array or a [Serializable] " +
                        "class (with [Serializable] entries), mark the type [SharedAsset] to share it, or keep the field out of " +
                        "designer data ([RunState], or private without [Designer]) so each copy keeps its construction value.");
                }

                if (kind != FieldKind.Keep)
                {
                    fields.Add((f, kind));
                }
            }
        }

        return [.. fields];
    }

    /// <summary>How a designer field of a type is copied, or why it cannot be.</summary>
    private static FieldKind Classify(Type type, out string? problem)
    {
        problem = null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Handlers point at the original's objects; a copy starts with what its constructor gave.
            return FieldKind.Keep;
        }

        if (type == typeof(string) || IsShared(type))
        {
            return FieldKind.Assign;
        }

        if (type.IsValueType)
        {
            problem = StructProblem(type);
            return FieldKind.Assign;
        }

        if (type.IsArray || IsList(type))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (Classify(element, out problem) == FieldKind.Keep && problem is null)
            {
                problem = $"a {TypeName(type)}, whose {TypeName(element)} entries could only be shared";
            }

            return FieldKind.Copy;
        }

        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) ||
            typeof(Component).IsAssignableFrom(type) || type.IsInterface || type == typeof(object))
        {
            // Scene references are remapped; what an interface holds is known only when copying.
            return FieldKind.Copy;
        }

        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            problem = $"a {TypeName(type)}";
            return FieldKind.Copy;
        }

        if (IsSerializable(type))
        {
            PlanOf(type);
            return FieldKind.Copy;
        }

        // Run-time state in a plain class (a state object, a cache): each copy keeps the one its constructor made.
        return FieldKind.Keep;
    }

    /// <summary>Why copying a struct bit for bit would not give a faithful copy, or none.</summary>
    private static string? StructProblem(Type type) => StructProblems.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer)
        {
            return null;
        }

        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            var fine = ft == typeof(string) || IsShared(ft) || ft.IsPointer || (ft.IsValueType && StructProblem(ft) is null);
            if (!fine)
            {
                return $"a {TypeName(t)}, a struct whose field {f.Name} holds a {TypeName(ft)} that a copy would share";
            }
        }

        return null;
    });

    private static bool IsShared(Type type) => type.IsDefined(typeof(SharedAssetAttribute), inherit: true);

    private static bool IsSerializable(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type);

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static string TypeName(Type type) => type.IsGenericType
        ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>"
        : type.Name;

    private static Func<Component> MakeFactory(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new InvalidOperationException($"{type.Name} needs a public parameterless constructor to be cloned.");
        }

        return Expression.Lambda<Func<Component>>(Expression.New(type)).Compile();
    }

    private enum FieldKind
    {
        /// <summary>Not copied: the copy keeps its construction value.</summary>
        Keep,

        /// <summary>The value itself: plain structs, strings, shared assets.</summary>
        Assign,

        /// <summary>Remapped into the copy or copied deep, by what the value is.</summary>
        Copy,
    }

    private enum PlainKind
    {
        /// <summary>Neither shared nor copyable.</summary>
        None,

        /// <summary>The value itself: a boxed struct or a shared asset.</summary>
        Same,

        List,

        Deep,
    }

    private readonly record struct PlainPlan(PlainKind Kind, Func<object>? Create);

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
