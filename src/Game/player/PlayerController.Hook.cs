using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Routines;
using Hookblade.Platform.Scenes;
using Zavel.Timers;

/// <summary>The hook: a tap read from the pointer, the throw at what is under it, the pull along the rope, and the hop or landing it ends in.</summary>
public partial class PlayerController
{
    /// <summary>How far from a showing weak-spot marker, in pixels at density 1, a tap still takes it: a fingertip's width.</summary>
    public const float MarkerTapPixels = 40f;

    public void ThrowHook()
    {
        if (CurrentState != State.Moving)
        {
            return;
        }

        var camera = Rig.cam ?? throw new InvalidOperationException($"The camera rig '{Rig.Object.Name}' has no camera.");
        var ray = camera.ScreenPointToRay(Engine.Input.PointerPosition);
        var count = Engine.Physics.RaycastAll(ray.Origin, ray.Direction, hits);
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            if (hits[i].Distance < bestDistance && IsHookable(hits[i].Object))
            {
                best = i;
                bestDistance = hits[i].Distance;
            }
        }

        var hit = best >= 0 ? hits[best] : default;
        var weakSpot = (best >= 0 ? WeakSpotTitan(hit.Object) : null) ?? MarkerNear(camera, Engine.Input.PointerPosition);
        if (weakSpot is { } target)
        {
            // The pull ends on the weak spot itself, the hook wall facing the way the titan faces.
            var spot = Required(target.LookAtDeath, target, nameof(Titan.LookAtDeath));
            StartRoutine(HookCoroutine(spot.Position, -target.Transform.Forward, spot));
            return;
        }

        if (best >= 0)
        {
            StartRoutine(HookCoroutine(hit.Point, hit.Normal, hit.Transform));
        }
    }

    /// <summary>
    /// The titan whose showing weak-spot marker is drawn within a fingertip of <paramref name="pointer"/>, the
    /// nearest if several: a finger that lands just off the marker still means it, whatever the ray met.
    /// </summary>
    private Titan? MarkerNear(Camera camera, Vector2 pointer)
    {
        if (!Game.HasInstance())
        {
            return null;
        }

        Titan? nearest = null;
        var reach = MarkerTapPixels * Engine.Screen.DensityScale;
        foreach (var titan in Game.Instance.titans)
        {
            if (TargetIndicator.ShowingAt(titan) is not { } drawn || IsInFrontOf(titan))
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(drawn);
            var distance = Vector2.Distance(new Vector2(p.X, p.Y), pointer);
            if (p.Z > 0f && distance <= reach)
            {
                reach = distance;
                nearest = titan;
            }
        }

        return nearest;
    }

    public void Hook(Vector3 position, Vector3 normal, Transform target) => StartRoutine(HookCoroutine(position, normal, target));

    public IEnumerator<Wait> HookCoroutine(Vector3 position, Vector3 normal, Transform target)
    {
        var movement = Movement;
        if (movement.grounded)
        {
            CurrentState = State.Jumping;
            movement.ActionJump(1f);
            yield return Wait.ForSeconds(TapSeconds);
            CurrentState = State.Moving;
        }

        movement.ActionHook(position, normal, target);
    }

    /// <summary>
    /// Reads a tap from the pointer. A press is noted even while input is off, so a tap that goes down while the
    /// pause screen's resume is still pressing and comes up in play is thrown, as the player meant it.
    /// </summary>
    private void ReadTap()
    {
        var input = Engine.Input;
        if (input.PointerOnUi)
        {
            return;
        }

        var now = Engine.Clock.Time;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.PointerDown)
        {
            lastTimeTapDown = now;
            startTapPosition = pointer;
        }

        if (inputActive && input.PointerUp && now - lastTimeTapDown < TapSeconds && Vector3.Distance(pointer, startTapPosition) < TapPixels)
        {
            ThrowHook();
        }
    }

    /// <summary>A hook target; a titan's weak spot counts only from behind the titan or level with it.</summary>
    private bool IsHookable(SceneObject hit) =>
        hit.Tag == HookableTag && (WeakSpotTitan(hit) is not { } titan || !IsInFrontOf(titan));

    private void FollowHook()
    {
        if (hookWallInstance.IsAlive() && hookPosition.IsAlive())
        {
            hookWallInstance!.Transform.Position = hookPosition!.Position;
        }

        if (HookLine is not null && hookLineRoot is not null && lineHookEnd.IsAlive())
        {
            HookLine.SetPosition(0, Transform.InverseTransformPoint(hookLineRoot.Position));
            HookLine.SetPosition(1, Transform.InverseTransformPoint(lineHookEnd!.Position));
        }
    }

    private void OnHookBegin(Transform marker, Vector3 normal)
    {
        vfxSpeed?.SetActive(true);
        DestroyHookWall();
        hookPosition = marker;
        if (hookWallTemplate is null)
        {
            return;
        }

        // The wall plate's forward faces into the surface it bites.
        var wall = Engine.Clone(hookWallTemplate, marker.Position, Rotations.LookRotation(-normal, Rotations.WorldUp));
        hookWallInstance = wall;
        lineHookEnd = wall.Transform.Find(HookLineEndName);
    }

    private void OnHookEnd()
    {
        vfxSpeed?.SetActive(false);
        DestroyHookWall();
    }

    private void DestroyHookWall()
    {
        if (hookWallInstance.IsAlive())
        {
            hookWallInstance!.Destroy();
        }

        hookWallInstance = null;
    }

    private void OnPlayerLand()
    {
        if (vfxImpact is null)
        {
            return;
        }

        var impact = Engine.Clone(vfxImpact, OnGround(), Rotations.FromEuler(90f, 0f, 0f));
        _ = new Looper(0.2f, _ =>
        {
            if (impact.IsAlive())
            {
                impact.Transform.Position = OnGround();
            }
        });
    }

    /// <summary>
    /// Under the runner, on the ground the movement last found there (the capsule may still hover up to a
    /// quarter of its height over it), a hair above it; a unit below its centre when none was found.
    /// </summary>
    private Vector3 OnGround()
    {
        var p = Transform.Position;
        return Movement.groundHeight is { } ground ? new Vector3(p.X, ground + GroundGap, p.Z) : p - Rotations.WorldUp;
    }

    private void OnPlayerAir() => Movement.ActionJump(7f);
}
