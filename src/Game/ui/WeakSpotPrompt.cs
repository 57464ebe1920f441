using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;

/// <summary>
/// A "tap here" on a titan's weak spot, for a level that teaches the kill: shown on the nearest standing titan
/// the runner is behind and has climbed at least <see cref="climbFraction"/> of the way up to the spot from
/// its feet, and gone for good once any titan is struck.
/// </summary>
public class WeakSpotPrompt : Component
{
    /// <summary>The prompt's look, shown and hidden; this component's own object stays active to keep watch.</summary>
    public SceneObject prompt = null!;

    public float climbFraction = 0.5f;

    /// <summary>Units from the spot toward the camera, so the prompt is drawn over the weak-spot marker.</summary>
    public float towardCamera = 1.2f;

    /// <summary>Whether a titan has been struck, after which the prompt never shows again.</summary>
    public bool Done { get; private set; }

    /// <summary>The titan the prompt is on this frame, if any.</summary>
    public Titan? Target { get; private set; }

    protected override void OnFirstFrame() => prompt.SetActive(false);

    // After every frame's updates, so the prompt sits on the spot where the body came to rest.
    protected override void OnAfterFrame()
    {
        if (Done || PlayerController.instance is not { } runner)
        {
            return;
        }

        var at = runner.Transform.Position;
        Titan? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var titan in Game.Instance.titans)
        {
            if (!titan.IsAlive())
            {
                continue;
            }

            if (titan.IsDead || ReferenceEquals(titan.CurrentState, titan.GettingHit))
            {
                Done = true;
                nearest = null;
                break;
            }

            var distance = Vector3.Distance(titan.Transform.Position, at);
            if (titan.Hurtbox is { } spot && distance < best && Climbed(titan, spot.Transform.Position, at) && TargetIndicator.IsBehind(titan, at))
            {
                (nearest, best) = (titan, distance);
            }
        }

        Target = nearest;
        prompt.SetActive(nearest is not null);
        if (nearest is not null)
        {
            var spot = nearest.Hurtbox!.Transform.Position;
            var toCamera = Engine.Rendering.MainCamera is { } camera ? VectorMath.NormalizedOrZero(camera.Transform.Position - spot) : Vector3.Zero;
            prompt.Transform.Position = spot + (toCamera * towardCamera);
        }
    }

    private bool Climbed(Titan titan, Vector3 spot, Vector3 runner)
    {
        var feet = titan.Transform.Position.Y;
        return runner.Y - feet >= (spot.Y - feet) * climbFraction;
    }
}
