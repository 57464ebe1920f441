/*
 * Checks when OcclussionEvent raises its begin and end events as a box moves in and out of the
 * line from the camera to a target. Watched builds the runner's world with the box parked far away
 * and writes both events as strings into one list, so a test can compare their order and count at
 * once. The tests then move the box, step the world and read that list beside the component's own
 * state.
 */
using System.Numerics;
using Hookblade.GameTests.Player;
using Hookblade.Platform.Scenes;

namespace Hookblade.GameTests.Kill;

public sealed class OcclussionEventTests
{
    private static readonly Vector3 Target = new(0f, 4f, 20f);
    private static readonly Vector3 Out = new(0f, 5f, -200f);

    private sealed class Watched : IDisposable
    {
        public Watched(string layer = GameLayers.Solid)
        {
            World = new RunnerWorld(w =>
            {
                Blocker = w.Box("Blocker", Out, new Vector3(10f, 10f, 1f), layer);
                var target = new SceneObject("Target");
                target.Transform.Position = Target;
                Event = new OcclussionEvent { occlussionMask = w.Engine.Physics.Layers.Mask(GameLayers.Solid) };
                target.AddComponent(Event);
                // Subscribed while the world is still being set up, which is how the first "end",
                // raised with nothing in the way, gets into the list.
                Event.onOcclussionBegin += (point, hit) => Events.Add($"begin {hit?.Name} {point.Z:0.0}");
                Event.onOcclussionEnd += () => Events.Add("end");
            });
            World.Open();
            World.Player.run = false;
        }

        public RunnerWorld World { get; }

        public OcclussionEvent Event { get; private set; } = null!;

        public SceneObject Blocker { get; private set; } = null!;

        public List<string> Events { get; } = [];

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_blocker_that_stays_raises_the_begin_once_and_the_end_once_when_it_goes()
    {
        using var watched = new Watched();
        watched.World.StepSeconds(0.5f);
        // With nothing ever in the way one "end" still arrives, so the later expected lists start
        // with it.
        Assert.Equal(["end"], watched.Events);

        watched.Blocker.Transform.Position = new Vector3(0f, 4f, 10f);
        watched.World.Step(30);
        Assert.True(watched.Event.occluded);
        // The box is 1 deep and centred at z 10, so its face toward the camera lies at 10 - 0.5 =
        // 9.5.
        Assert.Equal(9.5f, watched.Event.occlussionPoint.Z, 0.01f);
        // Repeats the state it already has; the single "begin" in the list below shows that this
        // raises nothing.
        watched.Event.SetOccluded(true);

        watched.Blocker.Transform.Position = Out;
        watched.World.Step(30);

        Assert.Equal(["end", "begin Blocker 9.5", "end"], watched.Events);
        Assert.False(watched.Event.occluded);
        Assert.Equal(Vector3.Zero, watched.Event.occlussionPoint);
    }

    [Theory]
    [InlineData(GameLayers.Solid, 30f)] // beyond the target, seen from the camera
    [InlineData(GameLayers.Titan, 10f)] // in the way, on a layer outside the mask
    public void A_blocker_beyond_the_target_or_outside_the_mask_never_occludes(string layer, float z)
    {
        using var watched = new Watched(layer);

        // At z 10 the box stands where the first test was occluded, so only its layer can make the
        // difference.
        watched.Blocker.Transform.Position = new Vector3(0f, 4f, z);
        watched.World.Step(30);

        Assert.False(watched.Event.occluded);
        Assert.Equal(["end"], watched.Events);
    }
}
