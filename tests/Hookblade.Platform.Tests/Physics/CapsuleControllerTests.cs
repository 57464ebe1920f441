/*
 * Exercises CapsuleController.Move against ground, walls, slopes, overlaps, triggers and layers.
 * Capsule builds the player object and routes its Touched reports into the touched list. The tests
 * do not call Move themselves: MoveOnce and MoveEachStep load a Mover component with a
 * displacement and a step count, then step the scene, and the Mover makes the call from its
 * physics step. Position, velocity, the returned displacement and the collected hits are checked
 * afterwards.
 */
using System.Numerics;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.Tests.Physics;

public sealed class CapsuleControllerTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    /// <summary>
    /// Gathers the hits of all moves in a test and is not cleared between them. It starts empty for
    /// each test, as xUnit creates a new instance.
    /// </summary>
    private readonly List<ControllerHit> touched = [];

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Walking_on_flat_ground_keeps_the_capsule_on_it_at_the_step_velocity()
    {
        var ground = scene.Ground();
        var capsule = Capsule(new Vector3(0f, 1.05f, 0f));

        MoveEachStep(capsule, new Vector3(0.1f, -0.05f, 0f), 20);

        // Twenty moves of 0.1 make 2 units, and 0.1 per step of 0.02 seconds is the velocity of 5
        // expected below. The downward 0.05 presses the capsule onto the ground without slowing
        // it.
        Assert.Equal(2f, capsule.Transform.Position.X, 3);
        Assert.InRange(capsule.Transform.Position.Y, 1.0f, 1.03f);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), capsule.Velocity with { Y = 0f }) < 1e-3f, $"velocity {capsule.Velocity}");
        Assert.Contains(touched, h => h.Collider == ground && h.Normal.Y > 0.99f && h.Object == ground.Object);
    }

    [Fact]
    public void A_wall_stops_the_capsule_and_the_rest_of_the_move_slides_along_it()
    {
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 1f), "Solid");
        var capsule = Capsule(new Vector3(0f, 1f, 0f));
        scene.Step();

        var moved = MoveOnce(capsule, new Vector3(1f, 0f, 4f));

        // The wall's near face is at z = 2.5 and the radius is 0.5, so the centre can get no
        // further than 2. Up to 0.05 of spare gap is accepted.
        Assert.InRange(capsule.Transform.Position.Z, 1.95f, 2f);
        Assert.Equal(1f, capsule.Transform.Position.X, 2);
        // Move returns the distance actually covered, not the one asked for.
        Assert.Equal(moved, capsule.Transform.Position - new Vector3(0f, 1f, 0f));
        var hit = Assert.Single(touched);
        Assert.Same(wall, hit.Collider);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f);
        Assert.InRange(hit.Point.Z, 2.49f, 2.51f);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_slope_is_climbed_only_within_the_slope_limit(float degrees, bool climbs)
    {
        scene.Ground();
        // A plank 12 long rising from the ground at z = 0.
        var angle = degrees * Rotations.Deg2Rad;
        // Half the plank's length, split by sine and cosine, puts its lower end at the origin. At
        // 20 degrees the centre is at about y = 2.05, z = 5.64.
        var ramp = scene.Box("Ramp", new Vector3(0f, 6f * MathF.Sin(angle), 6f * MathF.Cos(angle)), new Vector3(4f, 0.2f, 12f), "Solid");
        // A negative turn about X lifts the +Z end, so that walking toward +Z goes uphill.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var capsule = Capsule(new Vector3(0f, 1.05f, -1f));
        capsule.SlopeLimit = 45f;
        scene.Step();

        // The moves ask for 6 units forward in all, from z = -1 to 5 if nothing holds the capsule
        // back. Standing on flat ground its centre is near 1, so 1.5 means a real climb and 1.3
        // allows only a nudge at the foot.
        MoveEachStep(capsule, new Vector3(0f, -0.05f, 0.1f), 60);

        if (climbs)
        {
            Assert.True(capsule.Transform.Position.Y > 1.5f, $"at {capsule.Transform.Position}");
        }
        else
        {
            Assert.True(capsule.Transform.Position.Y < 1.3f, $"at {capsule.Transform.Position}");
        }
    }

    [Fact]
    public void Overlap_recovery_pushes_the_capsule_out_before_it_moves()
    {
        scene.Box("Crate", new Vector3(0.8f, 1f, 0f), Vector3.One, "Solid");
        var capsule = Capsule(new Vector3(0f, 1f, 0f));
        scene.Step();

        MoveOnce(capsule, Vector3.Zero);
        // Recovery is off until it is switched on, so a zero move leaves the overlap as it is.
        Assert.Equal(0f, capsule.Transform.Position.X);

        capsule.OverlapRecovery = true;
        MoveOnce(capsule, Vector3.Zero);
        // The crate's face is at x = 0.3 and the capsule reaches 0.5, an overlap of 0.2. Recovery
        // moves it back by that much, plus at most 0.05.
        Assert.InRange(capsule.Transform.Position.X, -0.25f, -0.2f);
    }

    [Fact]
    public void Triggers_and_colliders_of_its_own_hierarchy_never_stop_it()
    {
        var capsule = Capsule(new Vector3(0f, 1f, 0f));
        // This box sits in the capsule's way but is parented to it, so it counts as part of the
        // mover.
        scene.Box("Hurtbox", new Vector3(0f, 1f, 0.5f), Vector3.One, "Hurtbox", capsule.Transform);
        var zone = scene.Box("Zone", new Vector3(0f, 1f, 2f), Vector3.One);
        zone.IsTrigger = true;
        scene.Step();

        MoveOnce(capsule, new Vector3(0f, 0f, 4f));

        Assert.Equal(4f, capsule.Transform.Position.Z, 3);
        Assert.Empty(touched);
    }

    [Fact]
    public void Layers_that_do_not_collide_with_the_controller_are_passed_through()
    {
        scene.Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 1f), "Item");
        var capsule = Capsule(new Vector3(0f, 1f, 0f));
        scene.World.Layers.SetCollides("Player", "Item", false);
        scene.Step();

        MoveOnce(capsule, new Vector3(0f, 0f, 5f));

        // The wall fills z from 2.5 to 3.5, so arriving at 5 means having gone right through it.
        Assert.Equal(5f, capsule.Transform.Position.Z, 3);
    }

    private CapsuleController Capsule(Vector3 position)
    {
        var obj = new SceneObject("Player") { Layer = scene.Layer("Player") };
        obj.Transform.Position = position;
        var capsule = new CapsuleController { Radius = 0.5f, Height = 2f };
        obj.AddComponent(capsule);
        capsule.Touched += touched.Add;
        return capsule;
    }

    /// <summary>Moves from inside a physics step, as game components do.</summary>
    private Vector3 MoveOnce(CapsuleController capsule, Vector3 displacement)
    {
        // The same capsule can be moved more than once in a test. Reusing its Mover matters, as a
        // second one would leave GetComponent to choose between two.
        var mover = capsule.Object.GetComponent<Mover>() ?? capsule.Object.AddComponent<Mover>();
        mover.Displacement = displacement;
        mover.StepsLeft = 1;
        scene.Step();
        return mover.LastMoved;
    }

    private void MoveEachStep(CapsuleController capsule, Vector3 displacement, int steps)
    {
        var mover = capsule.Object.GetComponent<Mover>() ?? capsule.Object.AddComponent<Mover>();
        mover.Displacement = displacement;
        // The count matches the number of scene steps, so the moves are used up when this returns.
        mover.StepsLeft = steps;
        scene.Step(steps);
    }

    private sealed class Mover : Component
    {
        public Vector3 Displacement { get; set; }

        public int StepsLeft { get; set; }

        public Vector3 LastMoved { get; private set; }

        protected override void OnPhysicsStep()
        {
            // At zero the component idles, so later scene steps do not repeat the last
            // displacement.
            if (StepsLeft > 0)
            {
                StepsLeft--;
                LastMoved = GetComponent<CapsuleController>()!.Move(Displacement);
            }
        }
    }
}
