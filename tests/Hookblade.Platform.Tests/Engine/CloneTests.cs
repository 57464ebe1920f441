/*
 * Checks what Engine.Clone and Engine.MakeTemplate do with a component's fields, with activation
 * and with placement. A template is built by a callback and stays inactive; cloning it, or a live
 * object, gives new objects whose fields are copied, shared, redirected or reset according to
 * their kind. Fields that fit none of these must make the template build fail with an error naming
 * the field. The small nested components each carry one or more such field kinds, while Recorder
 * and Journal show the order of lifecycle steps.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Engine;

public sealed class CloneTests
{
    [Fact]
    public void A_clone_points_inside_references_at_its_own_objects_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var journal = new Journal();
        var template = host.Engine.MakeTemplate(() =>
        {
            var root = new SceneObject("root");
            var child = new SceneObject("child", root.Transform);
            // The fields cover the different cases: a peer inside the copied tree, an object
            // outside it, a shared journal, an array or list of numbers, and a settings object
            // with its own list.
            var r = root.AddComponent<Recorder>();
            var c = child.AddComponent<Recorder>();
            r.Label = "root";
            c.Label = "child";
            r.Peer = c;
            r.Target = outside;
            c.Target = child;
            r.Journal = journal;
            c.Journal = journal;
            r.Numbers = [1, 2];
            r.Tuning.Steps.Add(7);
            // Changes state that cloning must not carry over; PrivateCounter on the copy is
            // checked to be 0 below.
            r.Bump();
            return root;
        });
        Assert.Empty(journal); // templates are never created or stepped

        var clone = host.Engine.Clone(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var rootCopy = clone.GetComponent<Recorder>()!;
        var childCopy = clone.Transform.Find("child")!.Object.GetComponent<Recorder>()!;
        var original = template.GetComponent<Recorder>()!;

        // The parent is created before its child, and the copies already hold their labels and
        // journal when creation runs.
        Assert.Equal(["root:created", "child:created"], journal);
        Assert.Same(childCopy, rootCopy.Peer);
        Assert.Same(outside, rootCopy.Target);
        // The child's Target was its own object, so the copy must point at the copied child and
        // not at the template's.
        Assert.Same(childCopy.Object, childCopy.Target);
        Assert.Same(journal, rootCopy.Journal); // shared things are kept by reference
        Assert.NotSame(original.Numbers, rootCopy.Numbers);
        Assert.Equal([1, 2], rootCopy.Numbers);
        // Recorder's Tuning is not the nested Tuning class of these tests: it has a Steps list and
        // is copied with its contents, where the nested one is shared.
        Assert.NotSame(original.Tuning, rootCopy.Tuning);
        Assert.Equal([7], rootCopy.Tuning.Steps);
        Assert.Equal(0, rootCopy.PrivateCounter); // run-time state starts from construction values
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void Inactive_parts_of_a_clone_are_created_when_activated()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var source = new SceneObject("live");
        var hidden = new SceneObject("hidden", source.Transform);
        var r = hidden.AddComponent<Recorder>();
        r.Journal = journal;
        hidden.SetActive(false);

        var clone = host.Engine.Clone(source);
        // Copying an inactive part runs no creation step for it. The step is held until the part
        // is activated.
        Assert.Empty(journal);

        clone.Transform.Find("hidden")!.Object.SetActive(true);
        Assert.Equal(["r:created"], journal);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_cloned()
    {
        using var host = new HeadlessHost();
        var gone = new SceneObject("gone");
        gone.Destroy();

        // The error names the destroyed object, so a caller can tell which reference was stale.
        Assert.Contains("'gone'", Assert.Throws<InvalidOperationException>(() => host.Engine.Clone(gone)).Message);
    }

    [Fact]
    public void A_child_cloned_as_a_root_keeps_its_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        // The child's local (0, 0, 1) is doubled by the scale to (0, 0, 2), turned 90 degrees
        // about Y to (2, 0, 0), and moved by the parent to (12, 0, 0). Its forward direction turns
        // from Z to X in the same way.
        parent.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Rotations.FromEuler(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var clone = host.Engine.Clone(child);

        Assert.Null(clone.Transform.Parent);
        // The rotation goes through floating-point trigonometry, so position and direction are
        // compared within a small distance; the scale involves no rotation and is compared
        // exactly.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), clone.Transform.Position) < 1e-4f, $"at {clone.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, clone.Transform.Forward) < 1e-4f, $"facing {clone.Transform.Forward}");
        Assert.Equal(new Vector3(2, 2, 2), clone.Transform.LocalScale);
    }

    [Fact]
    public void Plain_class_fields_start_from_construction_and_shared_assets_are_shared()
    {
        using var host = new HeadlessHost();
        var asset = new Tuning();
        var template = host.Engine.MakeTemplate(() =>
        {
            var root = new SceneObject("titan");
            var brain = root.AddComponent<Brain>();
            // Set on the template to show that it is lost: State is a plain class, so a clone
            // keeps the Idle its own constructor made, with Entered at 0. Spare has no initial
            // value and is therefore null in the clone.
            brain.Idle.Entered = 3;
            brain.Spare = new State();
            brain.Tuning = asset;
            brain.OnHit = () => { };
            return root;
        });
        var original = template.GetComponent<Brain>()!;

        var first = host.Engine.Clone(template).GetComponent<Brain>()!;
        var second = host.Engine.Clone(template).GetComponent<Brain>()!;

        Assert.NotSame(original.Idle, first.Idle);
        Assert.NotSame(first.Idle, second.Idle);
        Assert.Equal(0, first.Idle.Entered);
        Assert.Null(first.Spare);
        // Shared by reference because the Tuning class carries [SharedAsset].
        Assert.Same(asset, first.Tuning);
        Assert.Null(first.OnHit); // handlers point at the original's objects
    }

    [Theory]
    [InlineData(typeof(WithDictionary), "WithDictionary.Table", "Dictionary<String, Int32>")]
    [InlineData(typeof(WithHashSet), "WithHashSet.seen", "HashSet<Int32>")]
    [InlineData(typeof(WithSceneStruct), "WithSceneStruct.Link", "field Target holds a SceneObject")]
    [InlineData(typeof(WithListOfPlain), "WithListOfPlain.States", "State entries could only be shared")]
    [InlineData(typeof(WithNestedDictionary), "WithNestedDictionary.Settings: Holder.Table", "Dictionary<String, Int32>")]
    public void A_field_cloning_cannot_copy_fails_the_template_build(Type component, string field, string what)
    {
        using var host = new HeadlessHost();

        // The error must come while the template is being built, not at the first clone, so a bad
        // field shows up early.
        var error = Assert.Throws<InvalidOperationException>(() => host.Engine.MakeTemplate(() =>
        {
            var root = new SceneObject("bad");
            // The component type is known only at run time, so it is made through its
            // parameterless constructor.
            root.AddComponent((Component)Activator.CreateInstance(component)!);
            return root;
        }));

        Assert.StartsWith(field + ":", error.Message, StringComparison.Ordinal);
        Assert.Contains(what, error.Message, StringComparison.Ordinal);
        Assert.Contains("[SharedAsset]", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_live_object_that_cannot_be_cloned_leaves_no_partial_copy()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("live");
        // Adding the component to a live object is accepted; the uncopyable field matters once the
        // object is cloned.
        new SceneObject("bad", live.Transform).AddComponent<WithDictionary>();

        var error = Assert.Throws<InvalidOperationException>(() => host.Engine.Clone(live));

        Assert.StartsWith("WithDictionary.Table:", error.Message, StringComparison.Ordinal);
        // The bad component sits on a child, below a root that could be copied. The live object
        // must remain the sole root, so nothing half-built is left in the scene.
        Assert.Equal([live], host.Engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Every_platform_component_can_be_a_template()
    {
        using var host = new HeadlessHost();
        // Reflection picks up new platform components without a change here. Abstract types and
        // those without a public parameterless constructor are left out, since they cannot be made
        // this way.
        var types = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();

        // A walk that found nothing would prove nothing: it must reach the components every level uses.
        Assert.Superset(new HashSet<Type> { typeof(Hookblade.Platform.Physics.PhysicsBody), typeof(Hookblade.Platform.Physics.BoxCollider), typeof(Hookblade.Platform.Audio.AudioSource), typeof(Hookblade.Platform.Navigation.NavAgent) }, types.ToHashSet());
        foreach (var type in types)
        {
            // There is no assertion: a component with a field that cloning cannot copy makes this
            // call throw, and the error names the field.
            host.Engine.MakeTemplate(() =>
            {
                var root = new SceneObject(type.Name);
                root.AddComponent((Component)Activator.CreateInstance(type)!);
                return root;
            });
        }
    }

    /// <summary>
    /// Has neither [Serializable] nor [SharedAsset]. As a single field it starts fresh in a clone,
    /// but a list of it is refused, because its entries could only be shared.
    /// </summary>
    public sealed class State
    {
        public int Entered;
    }

    [SharedAsset]
    public sealed class Tuning
    {
        public float Speed = 2f;
    }

    public sealed class Brain : Component
    {
        public State Idle = new();
        public State? Spare;
        public Tuning? Tuning;
        public Action? OnHit;
    }

    public sealed class WithDictionary : Component
    {
        public Dictionary<string, int> Table = [];
    }

    public sealed class WithHashSet : Component
    {
        /// <summary>
        /// Private and readonly, yet still covered by the check, which has to report it by its own
        /// name, seen.
        /// </summary>
        [Designer]
        private readonly HashSet<int> seen = [];

        public HashSet<int> Seen => seen;
    }

    public struct SceneLink
    {
        /// <summary>
        /// A scene reference held inside a struct is refused, unlike one held directly in a
        /// component, which cloning can redirect.
        /// </summary>
        public SceneObject? Target;
        public float Weight;
    }

    public sealed class WithSceneStruct : Component
    {
        public SceneLink Link;
    }

    public sealed class WithListOfPlain : Component
    {
        public List<State> States = [];
    }

    /// <summary>
    /// Cloning looks inside this type, so the dictionary in it is found and reported with the path
    /// that leads there.
    /// </summary>
    [Serializable]
    public sealed class Holder
    {
        public Dictionary<string, int> Table = [];
    }

    public sealed class WithNestedDictionary : Component
    {
        public Holder Settings = new();
    }
}
