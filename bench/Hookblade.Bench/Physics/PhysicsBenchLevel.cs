using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Hosting;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hookblade.Bench.Physics;

/// <summary>
/// A level-sized scene built twice, once through the platform and once on a bare Jitter2 world: a
/// ground, 100 static boxes, 40 kinematic bones (two characters of 20, swaying) and 20 dynamic crates.
/// </summary>
public sealed class PhysicsBenchLevel : IDisposable
{
    public const int Bones = 40;
    private const float Dt = Clock.FixedDeltaTime;
    private readonly Transform[] bones = new Transform[Bones];
    private readonly Vector3[] bonesAt = new Vector3[Bones];
    private readonly RigidBody[] rawBones = new RigidBody[Bones];
    private float time;

    public PhysicsBenchLevel(bool listeners)
    {
        Host = new HeadlessHost { FrameTime = Dt };
        var layers = Physics.Layers;
        var solid = layers.Define("Solid");
        var titan = layers.Define("Titan");
        Raw = new World();
        Raw.Gravity = new JVector(0f, -9.81f, 0f);

        Place(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), solid);
        for (var i = 0; i < 100; i++)
        {
            var p = new Vector3(((i % 10) - 4.5f) * 16f, 1.5f, ((i / 10) - 4.5f) * 16f);
            Place(p, new Vector3(2f, 3f, 2f), solid);
        }

        for (var i = 0; i < Bones; i++)
        {
            // Two chains of 20 overlapping bones, as a character's limbs overlap at the joints.
            var at = new Vector3(i < 20 ? 4f : -4f, 1f + ((i % 20) * 0.4f), 4f);
            var obj = new SceneObject($"Bone{i}") { Layer = titan };
            obj.Transform.Position = at;
            obj.AddComponent(new PhysicsBody { IsKinematic = true });
            obj.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.5f, 0.3f) });
            if (listeners)
            {
                obj.AddComponent(new ContactSink());
            }

            bones[i] = obj.Transform;
            bonesAt[i] = at;
            rawBones[i] = RawBody(at, new Vector3(0.3f, 0.5f, 0.3f), MotionType.Kinematic);
        }

        for (var i = 0; i < 20; i++)
        {
            var at = new Vector3(((i % 5) * 3f) - 6f, 0.5f, ((i / 5) * 3f) - 20f);
            var obj = new SceneObject($"Crate{i}");
            obj.Transform.Position = at;
            obj.AddComponent(new PhysicsBody());
            obj.AddComponent(new BoxCollider { Size = Vector3.One });
            RawBody(at, Vector3.One, MotionType.Dynamic);
        }

        // Let the crates settle, as they have in a level that has run a while.
        for (var i = 0; i < 100; i++)
        {
            StepWrapped();
            StepRaw();
        }
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => Host.Engine.Physics;

    public World Raw { get; }

    /// <summary>Sways the bones and steps the platform's world, as the engine's fixed step does.</summary>
    public void StepWrapped()
    {
        time += Dt;
        var sway = new Vector3(MathF.Sin(time * 3f), 0f, MathF.Cos(time * 3f)) * 0.3f;
        for (var i = 0; i < Bones; i++)
        {
            bones[i].Position = bonesAt[i] + sway;
        }

        ((IFixedStepSystem)Physics).Step(Dt);
    }

    /// <summary>The same sway driven by velocity on the bare world, then its step.</summary>
    public void StepRaw()
    {
        var sway = new Vector3(MathF.Sin((time + Dt) * 3f), 0f, MathF.Cos((time + Dt) * 3f)) * 0.3f;
        for (var i = 0; i < Bones; i++)
        {
            Vector3 p = rawBones[i].Position;
            rawBones[i].Velocity = (bonesAt[i] + sway - p) / Dt;
        }

        Raw.Step(Dt, false);
    }

    public void Dispose()
    {
        Host.Dispose();
        Raw.Dispose();
    }

    private void Place(Vector3 position, Vector3 size, int layer)
    {
        var obj = new SceneObject("Static") { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        RawBody(position, size, MotionType.Static);
    }

    private RigidBody RawBody(Vector3 position, Vector3 size, MotionType motion)
    {
        var body = Raw.CreateRigidBody();
        body.AddShape(new BoxShape(size));
        body.Position = position;
        body.MotionType = motion;
        if (motion == MotionType.Kinematic)
        {
            body.DeactivationTime = TimeSpan.MaxValue;
        }

        return body;
    }

    /// <summary>Listens for contacts, as a hit box on every bone does.</summary>
    private sealed class ContactSink : Component, ICollisionListener
    {
        public int Count { get; private set; }

        public void OnCollisionBegan(Collision collision) => Count++;
    }
}
