/*
 * Wraps a headless engine for physics tests and builds small worlds of boxes in it. The
 * constructor defines the named layers first, because the builders turn layer names into indices
 * with IndexOf; after that a test adds boxes, calls Step and queries World. Dispose ends the host,
 * so each test that creates a scene must dispose it.
 */
using System.Numerics;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Physics;

/// <summary>A headless engine stepping one physics step a frame, and builders for small worlds.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost { FrameTime = Clock.FixedDeltaTime };
        foreach (var name in new[] { "Solid", "Player", "Hitbox", "Hurtbox", "Item" })
        {
            World.Layers.Define(name);
        }
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Host.Engine.Physics;

    public int Layer(string name) => World.Layers.IndexOf(name);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, string layer = "Default", Transform? parent = null)
    {
        // Layer and position are set before the collider is attached, so it starts on an object
        // already in its place.
        var obj = new SceneObject(name, parent) { Layer = Layer(layer) };
        obj.Transform.Position = position;
        var box = new BoxCollider { Size = size };
        obj.AddComponent(box);
        return box;
    }

    /// <summary>
    /// The argument y is the height of the top surface: the slab is 1 thick and centred at y - 0.5,
    /// so y 0 gives a slab from -1 to 0.
    /// </summary>
    public BoxCollider Ground(float y = 0f) => Box("Ground", new Vector3(0f, y - 0.5f, 0f), new Vector3(40f, 1f, 40f), "Solid");

    /// <summary>A box with a rigid body; kinematic or dynamic.</summary>
    public (BoxCollider Collider, PhysicsBody Body) BodyBox(string name, Vector3 position, Vector3 size, bool kinematic, string layer = "Default", float mass = 1f)
    {
        var obj = new SceneObject(name) { Layer = Layer(layer) };
        obj.Transform.Position = position;
        var body = new PhysicsBody { IsKinematic = kinematic, Mass = mass };
        obj.AddComponent(body);
        var box = new BoxCollider { Size = size };
        obj.AddComponent(box);
        return (box, body);
    }

    public void Step(int steps = 1) => Host.Step(steps);

    public void Dispose() => Host.Dispose();
}
