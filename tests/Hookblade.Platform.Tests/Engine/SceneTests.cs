/*
 * Checks scene loading and the lifetime of objects in scenes. Scenes are registered under a name
 * with a builder, Load queues a request, and the next host step carries it out and raises
 * SceneLoaded. A single load destroys the objects of the loaded scenes except persistent ones, and
 * an additive load adds a scene beside them. Further tests cover finding active components, what
 * destruction ends, and changes to the object tree made from within lifecycle steps, using
 * OnDestroyedHook and AddsRecorder.
 */
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Engine;

public sealed class SceneTests
{
    [Fact]
    public void A_single_load_replaces_the_scenes_but_keeps_persistent_objects()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var scenes = host.Engine.Scenes;
        scenes.Register("A", _ => Add("a", journal));
        scenes.Register("B", _ => Add("b", journal));
        scenes.Register("C", _ => Add("c", journal));
        scenes.Load("A");
        host.Step();
        // Taken before the keeper is made, so the one Recorder to be found is the one from scene
        // A.
        var a = scenes.FindActive<Recorder>()!;
        var keeper = Add("keeper", journal);
        // The keeper is made while A is the active scene, so without this mark it would go with A
        // when B is loaded.
        keeper.Object.MarkPersistent();
        Assert.Equal("A", scenes.ActiveScene.Name);

        scenes.Load("C", LoadMode.Additive);
        host.Step();
        Assert.Equal(["A", "C"], scenes.LoadedScenes.Select(s => s.Name));
        // An additive load does not change which scene is active.
        Assert.Equal("A", scenes.ActiveScene.Name);

        journal.Clear();
        scenes.Load("B");
        host.Step();

        // The single load clears both scenes, the active A and the added C.
        Assert.Contains("a:destroyed", journal);
        Assert.Contains("c:destroyed", journal);
        Assert.DoesNotContain("keeper:destroyed", journal);
        Assert.False(a.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.Equal(["B"], scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_handler_added_during_a_notification_is_first_called_at_the_next_one()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        var seen = new List<string>();
        scenes.Register("Level", _ => { });
        scenes.Register("UI", _ => { });

        void Late(Scene s, LoadMode m) => seen.Add("late " + s.Name);
        void First(Scene s, LoadMode m)
        {
            seen.Add("first " + s.Name);
            // The handler changes the list of handlers while that list is being called. Late must
            // not be called for Level, for which the notification is already under way, but must
            // be called for UI.
            scenes.SceneLoaded -= First;
            scenes.SceneLoaded += Late;
            scenes.Load("UI", LoadMode.Additive);
        }

        scenes.SceneLoaded += First;
        scenes.Load("Level");
        host.Step();
        Assert.Equal(["first Level"], seen);
        Assert.True(scenes.HasPendingLoads); // requested inside the notification: next frame

        host.Step();
        Assert.Equal(["first Level", "late UI"], seen);
    }

    [Fact]
    public void Unknown_scenes_and_resources_are_named_in_the_error()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Menu", _ => { });

        // An unknown name fails at the request and not at the next step, and the message lists the
        // registered scenes to help find a misspelling.
        var scene = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("Nope"));
        Assert.Contains("'Nope'", scene.Message);
        Assert.Contains("Menu", scene.Message);
        Assert.Contains("'Missing'", Assert.Throws<KeyNotFoundException>(() => host.Engine.Resources.Load("Missing")).Message);
    }

    [Fact]
    public void Find_active_skips_inactive_and_destroyed_components()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        var gone = new SceneObject("gone").AddComponent<Recorder>();
        gone.Object.Destroy();
        // One Recorder is on an inactive object and the other on a destroyed one, so the result is
        // null.
        Assert.Null(host.Engine.Scenes.FindActive<Recorder>());

        var child = new SceneObject("child", new SceneObject("parent").Transform).AddComponent<Recorder>();
        // The match sits below a root, so the search must go down into children.
        Assert.Same(child, host.Engine.Scenes.FindActive<Recorder>());
    }

    [Fact]
    public void Deactivating_stops_routines_and_destruction_ends_liveness()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("o").AddComponent<Recorder>();
        var routine = r.Run(Forever());
        Assert.True(routine.IsRunning);

        r.Object.SetActive(false);
        // Deactivation stops the routine at once, with no frame in between.
        Assert.False(routine.IsRunning);

        r.Object.SetActive(true);
        r.Object.Destroy();
        // The references are still not null after Destroy; IsAlive is what tells that the
        // component, its object and its transform are gone.
        Assert.False(r.IsAlive());
        Assert.False(r.Object.IsAlive());
        Assert.False(r.Transform.IsAlive());
        // A routine cannot be started on a destroyed component, so the mistake surfaces at the
        // call.
        Assert.Throws<InvalidOperationException>(() => r.Run(Forever()));

        // The file has no using for the Routines namespace; the short prefix resolves through the
        // enclosing Hookblade.Platform namespace.
        static IEnumerator<Routines.Wait> Forever()
        {
            while (true)
            {
                yield return Routines.Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_single_load_destroys_what_destruction_steps_leave_or_make()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        SceneObject? effect = null;
        SceneObject? spawned = null;
        scenes.Register("A", _ =>
        {
            // Makes a new object while scene A is being torn down. It must be destroyed with A and
            // not end up among the roots of B.
            new SceneObject("spawner").AddComponent<OnDestroyedHook>().Then = () => spawned = new SceneObject("spawned");
            effect = new SceneObject("effect");
            // Destroys another object of the same scene during the teardown, so the loop that
            // clears the scene must cope with objects that are already gone.
            new SceneObject("owner").AddComponent<OnDestroyedHook>().Then = () => effect!.Destroy();
        });
        scenes.Register("B", _ => { });
        scenes.Load("A");
        host.Step();

        scenes.Load("B");
        host.Step();

        Assert.False(effect!.IsAlive());
        Assert.False(spawned!.IsAlive());
        Assert.Empty(scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Destroying_a_parent_reaches_children_whose_siblings_destroy_each_other()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", parent.Transform);
        var c = new SceneObject("c", parent.Transform);
        // Destroying d removes two of its siblings while the parent is still working through its
        // children. That moves c forward in the child list, so a loop by index over the live list
        // could step past it.
        new SceneObject("d", parent.Transform).AddComponent<OnDestroyedHook>().Then = () =>
        {
            a.Destroy();
            b.Destroy();
        };

        parent.Destroy();

        Assert.False(c.IsAlive());
    }

    [Fact]
    public void A_creation_step_run_on_activation_may_add_components()
    {
        using var host = new HeadlessHost();
        var journal = new Journal();
        var obj = new SceneObject("o");
        // The object is inactive when AddsRecorder is added, so its creation step is held back
        // until SetActive(true). The new Recorder then joins the object while activation is still
        // going through its components.
        obj.SetActive(false);
        obj.AddComponent<AddsRecorder>();

        obj.SetActive(true);
        obj.GetComponent<Recorder>()!.Journal = journal;
        host.Step();

        // Each entry appears once, so the component added midway was taken into the loop a single
        // time. Its creation ran during SetActive, before it had this journal.
        Assert.Equal(["r:first", "r:frame", "r:after"], journal);
    }

    /// <summary>
    /// Serves as the body of scene builders and is also called directly, in which case the object
    /// goes into the scene that is active at that moment.
    /// </summary>
    private static Recorder Add(string label, Journal journal)
    {
        var r = new SceneObject(label).AddComponent<Recorder>();
        r.Label = label;
        r.Journal = journal;
        return r;
    }

    private sealed class OnDestroyedHook : Component
    {
        /// <summary>
        /// Set by the test after the component has been added; while it is null, destruction does
        /// nothing extra.
        /// </summary>
        public Action? Then;

        protected override void OnDestroyed() => Then?.Invoke();
    }

    private sealed class AddsRecorder : Component
    {
        protected override void OnCreated() => Object.AddComponent<Recorder>();
    }
}
