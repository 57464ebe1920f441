/*
 * Checks how physics bodies and scene transforms drive one another, in a real physics world that
 * is advanced by hand. A test places boxes through PhysicsScene, changes a transform, a velocity
 * or a flag between steps, and then steps the scene so that the change takes effect. Results are
 * read back from transforms and body velocities, and often from a downward ray, which shows
 * whether the collider in the world agrees with the transform. Expected speeds rest on the fixed
 * step of 0.02 seconds.
 */
using System.Numerics;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so bodies, gravity and layer
    /// settings do not carry over. Dispose ends the scene after the test.
    /// </summary>
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        scene.Ground();
        var (paddle, _) = scene.BodyBox("Paddle", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 3f), kinematic: true);
        var (crate, _) = scene.BodyBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, kinematic: false);
        // Lets the crate come to rest first, so that any sideways movement later comes from the
        // paddle.
        scene.Host.StepSeconds(0.5f);

        for (var i = 0; i < 50; i++)
        {
            // Fifty moves of 0.05 add up to 2.5, taking the paddle from -3 to -0.5 at 2.5 units a
            // second.
            paddle.Transform.Position += new Vector3(0.05f, 0f, 0f);
            scene.Step();
        }

        Assert.Equal(-0.5f, paddle.Transform.Position.X, 3);
        // The paddle's leading face ends at x = 0, so the crate, 0.5 from centre to face, has to
        // be near 0.5 or beyond.
        Assert.True(crate.Transform.Position.X > 0.4f, $"crate at {crate.Transform.Position}");
        Assert.True(scene.World.Raycast(new Vector3(-0.5f, 5f, 0f), -Rotations.WorldUp, out var hit));
        Assert.Same(paddle, hit.Collider);
    }

    [Fact]
    public void A_kinematic_body_placed_far_away_is_put_there_rather_than_flung()
    {
        var (paddle, body) = scene.BodyBox("Paddle", new Vector3(-10f, 0.5f, 0f), new Vector3(1f, 1f, 3f), kinematic: true);
        scene.Step();
        paddle.Transform.Position = new Vector3(-9.5f, 0.5f, 0f);
        scene.Step();
        // A short move becomes velocity: 0.5 units in a step of 0.02 seconds is 25 units a second.
        Assert.Equal(25f, body.Velocity.X, 2);

        paddle.Transform.Position = new Vector3(10f, 0.5f, 0f);
        scene.Step();

        // The jump of 19.5 units would amount to 975 units a second. It is treated as a placement
        // instead, with no velocity, and the ray below finds the collider already at the new
        // place.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(scene.World.Raycast(new Vector3(10f, 5f, 0f), -Rotations.WorldUp, out var hit));
        Assert.Same(paddle, hit.Collider);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_dynamic_body_never_pushes_that_body()
    {
        // A ragdoll bone with its hurt box on a child object, and a second bone joined to it.
        scene.Ground();
        var (bone, _) = scene.BodyBox("Spine", new Vector3(0f, 0.5f, 0f), Vector3.One, kinematic: false);
        // This box reaches z = 0.8, past the bone's own face at 0.5 and into the neck, which
        // begins at 0.6.
        scene.Box("Hurtbox", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 1.6f), "Hurtbox", bone.Transform);
        var (neck, neckBody) = scene.BodyBox("Neck", new Vector3(0f, 0.5f, 0.9f), new Vector3(0.6f), kinematic: false);
        // The bone and the neck are told to ignore each other, and that has to cover the child's
        // collider too, or its overlap would push them apart.
        scene.World.IgnoreCollision(bone.Object.GetComponent<PhysicsBody>()!, neckBody);

        scene.Host.StepSeconds(2f);

        Assert.True(Vector3.Distance(bone.Transform.Position, new Vector3(0f, 0.5f, 0f)) < 0.05f, $"bone at {bone.Transform.Position}");
        // With a half height of 0.3, the neck drops from 0.5 to rest on the ground at 0.3, without
        // drifting sideways.
        Assert.True(Vector3.Distance(neck.Transform.Position, new Vector3(0f, 0.3f, 0.9f)) < 0.05f, $"neck at {neck.Transform.Position}");
    }

    [Fact]
    public void A_body_added_after_its_collider_carries_it()
    {
        var crate = scene.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One);
        scene.Step();
        // The collider has already been through a step without a body, so it has to change over
        // from standing alone to being carried.
        var body = crate.Object.AddComponent<PhysicsBody>();

        scene.Host.StepSeconds(0.5f);

        Assert.Same(body, crate.AttachedBody);
        Assert.True(crate.Transform.Position.Y < 4f);
        Assert.True(scene.World.Raycast(new Vector3(0f, 20f, 0f), -Rotations.WorldUp, out var hit));
        Assert.Same(crate, hit.Collider);
        // The cube's top is 0.5 above its centre. A hit within 0.01 of that shows that the
        // collider fell along with the transform.
        Assert.InRange(hit.Point.Y, crate.Transform.Position.Y + 0.49f, crate.Transform.Position.Y + 0.51f);
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_in_the_same_state()
    {
        static Vector3[] Run()
        {
            using var world = new PhysicsScene();
            world.Ground();
            var crates = new List<BoxCollider>();
            for (var i = 0; i < 12; i++)
            {
                // Neighbours are 0.7 apart but 1 wide, so the falling crates land on each other's
                // edges and tumble, which magnifies any difference in solving order. Crate 7, for
                // example, starts at (0.7, 8.7, 0.6), as 7 / 3 is integer division.
                crates.Add(world.BodyBox($"Crate{i}", new Vector3((i % 3) * 0.7f, 1f + (i * 1.1f), (i / 3) * 0.3f), Vector3.One, kinematic: false).Collider);
            }

            world.Host.StepSeconds(3f);
            return [.. crates.Select(c => c.Transform.Position)];
        }

        var first = Run();

        // Other worlds (tests running alongside) take engine-wide ids in between.
        using (var other = new Jitter2.World())
        {
            for (var i = 0; i < 37; i++)
            {
                other.CreateRigidBody().AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            }
        }

        // The positions are compared exactly, without a tolerance, so even a last-digit difference
        // between the runs fails.
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_velocity_change_ignores_mass_and_a_force_lasts_one_step()
    {
        // Without gravity, the velocities read below come from the pushes alone.
        scene.World.Gravity = Vector3.Zero;
        var (_, light) = scene.BodyBox("Light", Vector3.Zero, Vector3.One, kinematic: false, mass: 1f);
        var (_, heavy) = scene.BodyBox("Heavy", new Vector3(5f, 0f, 0f), Vector3.One, kinematic: false, mass: 10f);
        var (_, still) = scene.BodyBox("Still", new Vector3(10f, 0f, 0f), Vector3.One, kinematic: true);
        scene.Step();

        light.AddVelocityChange(new Vector3(0f, 35f, 0f));
        heavy.AddVelocityChange(new Vector3(0f, 35f, 0f));
        still.AddVelocityChange(new Vector3(0f, 35f, 0f));
        scene.Step();
        Assert.Equal(35f, light.Velocity.Y, 2);
        Assert.Equal(35f, heavy.Velocity.Y, 2);
        // A kinematic body drops the push: its velocity comes from its transform, which has not
        // moved.
        Assert.Equal(0f, still.Velocity.Y);

        heavy.Velocity = Vector3.Zero;
        heavy.AddForce(new Vector3(100f, 0f, 0f));

        // The engine turns a step's forces into velocity as the following step runs.
        scene.Step(2);
        // Force over mass times the step: 100 / 10 * 0.02 = 0.2 units a second.
        Assert.Equal(100f / 10f * Clock.FixedDeltaTime, heavy.Velocity.X, 3);
        scene.Step();
        // Another step leaves the speed at 0.2. A force that stayed on would have raised it to
        // 0.4.
        Assert.Equal(100f / 10f * Clock.FixedDeltaTime, heavy.Velocity.X, 3);
    }

    [Fact]
    public void Switching_kinematic_holds_a_body_and_switching_back_lets_it_fall()
    {
        var (box, body) = scene.BodyBox("Bone", new Vector3(0f, 10f, 0f), Vector3.One, kinematic: false);
        scene.Host.StepSeconds(0.5f);
        var fallen = box.Transform.Position.Y;
        Assert.InRange(fallen, 8.5f, 9f);

        body.IsKinematic = true;
        scene.Host.StepSeconds(0.5f);
        // The body was falling when it was switched, so an unchanged height also shows that its
        // earlier speed no longer moves it.
        Assert.Equal(fallen, box.Transform.Position.Y, 4);

        body.IsKinematic = false;
        scene.Host.StepSeconds(0.5f);
        Assert.True(box.Transform.Position.Y < fallen - 0.5f);
    }

    [Fact]
    public void Game_code_moving_a_dynamic_body_teleports_it_and_an_inactive_one_holds_still()
    {
        var (box, body) = scene.BodyBox("Coin", Vector3.Zero, Vector3.One, kinematic: false);
        scene.Step();
        box.Transform.Position = new Vector3(20f, 5f, 0f);
        scene.Step();
        Assert.Equal(20f, box.Transform.Position.X, 3);
        // The body lands at the new height and may lose at most 0.1 to gravity within the one
        // step.
        Assert.InRange(box.Transform.Position.Y, 4.9f, 5f);

        box.Object.SetActive(false);
        var held = box.Transform.Position;
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(held, box.Transform.Position);
        // An inactive object is out of queries as well as out of the simulation.
        Assert.False(scene.World.Raycast(new Vector3(20f, 20f, 0f), -Rotations.WorldUp, out _));

        // Pushes on a body that is out of the world are dropped, as they are on a kinematic one.
        body.AddVelocityChange(new Vector3(0f, 50f, 0f));
        body.Velocity = new Vector3(0f, 50f, 0f);
        body.AddForce(new Vector3(0f, 500f, 0f));
        box.Object.SetActive(true);
        scene.Host.StepSeconds(0.2f);
        // Had any of the upward pushes been stored while the body was away, it would now be rising
        // instead of falling.
        Assert.True(box.Transform.Position.Y < held.Y - 0.05f);
        Assert.True(body.Velocity.Y < 0f);

        // Out of the world for a single step, it still falls again when it comes back.
        box.Object.SetActive(false);
        scene.Step();
        box.Object.SetActive(true);
        held = box.Transform.Position;
        scene.Host.StepSeconds(0.2f);
        Assert.True(box.Transform.Position.Y < held.Y - 0.05f, $"held at {box.Transform.Position}");
    }

    [Fact]
    public void A_destroyed_collider_leaves_the_world_and_a_clone_joins_it_where_it_is_placed()
    {
        var template = scene.Host.Engine.MakeTemplate(() =>
        {
            var obj = new SceneObject("Crate");
            obj.AddComponent(new BoxCollider { Size = Vector3.One });
            return obj;
        });
        var crate = scene.Host.Engine.Clone(template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        scene.Step();
        // The clone's near face is at z = 4.5, straight ahead of this ray. The ray further down
        // starts behind the origin and heads away from it, so it has to miss.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(crate, hit.Object);
        Assert.False(scene.World.Raycast(new Vector3(0f, 0f, -5f), -Vector3.UnitZ, out _));

        crate.Destroy();
        scene.Step();
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
