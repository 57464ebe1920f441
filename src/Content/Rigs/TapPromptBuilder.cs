using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// The "tap here" prompt a level places: a white hand pointing down that taps, again and again, on a ring
/// that pulses as the finger lands. It stays upright facing the camera, unlit so it reads from afar, and
/// goes for good once the runner comes within <see cref="DisappearDistance"/>. The weak-spot prompt is the
/// same look, larger, riding a titan's weak spot while the runner is behind and above it.
/// </summary>
public static class TapPromptBuilder
{
    public const string RootName = "TapHereMessage";
    public const string HandName = "Hand";
    public const string RingName = "Ring";
    public const string TapState = "Tap";
    public const string WeakSpotRootName = "WeakSpotPrompt";
    public const string LookName = "Look";

    /// <summary>How much larger than the level's prompts the weak-spot prompt is, to read against a titan's back.</summary>
    public const float WeakSpotScale = 1.6f;

    /// <summary>The tag the prompt carries, so what reads the screen can tell it from the scenery.</summary>
    public const string Tag = "TapPrompt";

    /// <summary>Units from the runner at which the prompt goes, unless the level says otherwise.</summary>
    public const float DisappearDistance = 5f;

    private const float TapSeconds = 1f;

    private static readonly Color HandColor = new(1f, 0.98f, 0.94f);
    private static readonly Color RingColor = new(0.35f, 0.85f, 1f);

    public static SceneObject Build()
    {
        var root = new SceneObject(RootName) { Tag = Tag };
        root.AddComponent(new TapHereMessage { disappearDistance = DisappearDistance });
        Look(root);
        return root;
    }

    /// <summary>The weak-spot prompt: a watcher whose child look it moves onto the spot, shows and hides.</summary>
    public static SceneObject BuildWeakSpot()
    {
        var root = new SceneObject(WeakSpotRootName);
        var look = new SceneObject(LookName, root.Transform);
        look.Transform.LocalScale = new Vector3(WeakSpotScale);
        Look(look);
        look.SetActive(false);
        root.AddComponent(new WeakSpotPrompt { prompt = look });
        return root;
    }

    private static void Look(SceneObject root)
    {
        root.AddComponent(new LookAtCamera { ignoreHeight = true });
        root.AddComponent(new AnimationStateMachine { Controller = Animations() });

        var ring = new SceneObject(RingName, root.Transform);
        var glow = new Material("Tap Ring", RingColor) { Emission = RingColor, Lit = false };
        MeshPiece.Add(ring.Transform, "Outer", ImpactRing.Mesh(0.5f, 0.62f, 40), glow, Vector3.Zero);
        MeshPiece.Add(ring.Transform, "Dot", ImpactRing.Mesh(0f, 0.16f, 24), glow, Vector3.Zero);

        // The hand sits a little toward the camera so it is drawn over the ring; the fingertip is its origin.
        var hand = new SceneObject(HandName, root.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        var skin = new Material("Tap Hand", HandColor) { Emission = HandColor, Lit = false };
        MeshPiece.Add(hand.Transform, "Finger", Primitives.Box(new Vector3(0.16f, 0.55f, 0.1f)), skin, new Vector3(0f, 0.28f, 0f));
        MeshPiece.Add(hand.Transform, "Palm", Primitives.Box(new Vector3(0.5f, 0.5f, 0.14f)), skin, new Vector3(0.17f, 0.75f, 0f));
        var thumb = MeshPiece.Add(hand.Transform, "Thumb", Primitives.Box(new Vector3(0.13f, 0.34f, 0.1f)), skin, new Vector3(-0.12f, 0.72f, 0f));
        thumb.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 40f);
    }

    /// <summary>The finger comes down onto the ring's centre and lifts; the ring swells as it lands and settles.</summary>
    private static AnimationController Animations()
    {
        var tap = TargetIndicatorBuilder.UniformScale(TapState, RingName, new Curve(
            new CurveKey(0f, 0.85f), new CurveKey(0.35f, 0.85f), new CurveKey(0.5f, 1.25f), new CurveKey(TapSeconds, 0.85f)), looping: true)
            .Add(HandName, ClipChannel.PositionY, new Curve(
                new CurveKey(0f, 0.7f), new CurveKey(0.35f, 0.05f), new CurveKey(0.5f, 0.05f), new CurveKey(TapSeconds, 0.7f)));
        return new AnimationController("TapHereMessage").AddState(TapState, tap, isDefault: true);
    }
}
