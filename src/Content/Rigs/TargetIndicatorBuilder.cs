using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// A titan's weak-spot marker: a glowing ring around a diamond with a chevron above it pointing down at
/// the spot, always facing the camera and drawn unlit so fog never dulls it. The "Show" flag pops it in
/// with an overshoot, keeps it breathing while shown, and snaps it away; it starts hidden. Level
/// geometry between the camera and the spot hides it; titans' bodies do not.
/// </summary>
public static class TargetIndicatorBuilder
{
    public const string RootName = "TargetIndicator";
    public const string CenterName = "TargetCenter";
    public const string MarkerName = "Marker";

    /// <summary>The marker's tag: what a player reads on screen as "tap now".</summary>
    public const string MarkerTag = "TargetMarker";
    public const string ArrowName = "Arrow";
    public const string HiddenState = "Hidden";
    public const string AppearState = "Appear";
    public const string ShownState = "Shown";
    public const string DisappearState = "Disappear";

    private static readonly Color Glow = new(1f, 0.32f, 0.12f);
    private static readonly Color Core = new(1f, 0.9f, 0.45f);

    public static SceneObject Build()
    {
        var root = new SceneObject(RootName);
        var center = new SceneObject(CenterName, root.Transform);
        center.AddComponent(new OcclussionEvent { occlussionMask = Engine.Current.Physics.Layers.Mask(GameLayers.Solid, GameLayers.Default) });
        center.AddComponent<LookAtCamera>();
        center.AddComponent(new AnimationStateMachine { Controller = Animations() });

        var marker = new SceneObject(MarkerName, center.Transform) { Tag = MarkerTag };
        marker.Transform.LocalScale = Vector3.Zero;
        var glow = new Material("Weak Spot Glow", Glow) { Emission = Glow, Lit = false };
        var core = new Material("Weak Spot Core", Core) { Emission = Core, Lit = false };
        MeshPiece.Add(marker.Transform, "Ring", ImpactRing.Mesh(0.62f, 0.85f, 40), glow, Vector3.Zero);
        var diamond = MeshPiece.Add(marker.Transform, "Diamond", Primitives.Box(new Vector3(0.34f, 0.34f, 0.05f)), core, Vector3.Zero);
        diamond.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 45f);

        // Two bars meeting below: a "V" over the ring.
        var arrow = new SceneObject(ArrowName, marker.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        var bar = Primitives.Box(new Vector3(0.12f, 0.5f, 0.05f));
        foreach (var side in new[] { -1f, 1f })
        {
            var piece = MeshPiece.Add(arrow.Transform, "Bar", bar, glow, new Vector3(side * 0.15f, 0f, 0f));
            piece.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, side * 35f);
        }

        root.AddComponent(new TargetIndicator { arrow = arrow, targetCenter = center });
        return root;
    }

    /// <summary>
    /// Puts a built indicator on a titan: under <paramref name="nape"/> (the bone its weak spot rides, so the
    /// marker follows the body), at the nape's origin, and wires both ways.
    /// </summary>
    public static void Attach(SceneObject indicator, Titan titan, Transform nape)
    {
        ArgumentNullException.ThrowIfNull(indicator);
        ArgumentNullException.ThrowIfNull(titan);
        ArgumentNullException.ThrowIfNull(nape);
        indicator.Transform.SetParent(nape, keepWorldPlacement: false);
        indicator.Transform.LocalPosition = Vector3.Zero;
        var component = indicator.GetComponent<TargetIndicator>()
            ?? throw new ArgumentException($"'{indicator.Name}' is not a target indicator.", nameof(indicator));
        component.titan = titan;
        titan.targetIndicator = indicator;
    }

    /// <summary>A clip scaling the object at <paramref name="path"/> evenly on all three axes.</summary>
    internal static AnimationClip UniformScale(string name, string path, Curve scale, bool looping = false)
    {
        ArgumentNullException.ThrowIfNull(scale);
        return new AnimationClip(name, scale.Duration, looping)
            .Add(path, ClipChannel.ScaleX, scale)
            .Add(path, ClipChannel.ScaleY, scale)
            .Add(path, ClipChannel.ScaleZ, scale);
    }

    private static AnimationController Animations()
    {
        var show = new TransitionCondition(TargetIndicator.ShowFlag, ConditionMode.If);
        var hide = new TransitionCondition(TargetIndicator.ShowFlag, ConditionMode.IfNot);
        var appear = UniformScale(AppearState, MarkerName, new Curve(new CurveKey(0f, 0f), new CurveKey(0.16f, 1.3f), new CurveKey(0.26f, 1f)));
        var shown = UniformScale(ShownState, MarkerName, new Curve(new CurveKey(0f, 1f), new CurveKey(0.45f, 1.12f), new CurveKey(0.9f, 1f)), looping: true);
        var disappear = UniformScale(DisappearState, MarkerName, new Curve(new CurveKey(0f, 1f), new CurveKey(0.06f, 1.15f), new CurveKey(0.16f, 0f)));
        return new AnimationController("TargetIndicator")
            .AddParameter(TargetIndicator.ShowFlag, ParameterKind.Bool)

            // Hidden has no clip: it holds the last pose, scale 0, which the marker is also built with.
            .AddState(HiddenState, null, isDefault: true)
            .AddState(AppearState, appear)
            .AddState(ShownState, shown)
            .AddState(DisappearState, disappear)
            .AddTransition(HiddenState, new AnimationTransition(AppearState, show))
            .AddTransition(AppearState, new AnimationTransition(DisappearState, hide))
            .AddTransition(AppearState, new AnimationTransition(ShownState) { ExitTime = 1f })
            .AddTransition(ShownState, new AnimationTransition(DisappearState, hide))
            .AddTransition(DisappearState, new AnimationTransition(AppearState, show))
            .AddTransition(DisappearState, new AnimationTransition(HiddenState) { ExitTime = 1f });
    }
}
