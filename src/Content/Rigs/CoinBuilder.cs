using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Animation;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// A coin of a titan's reward: a gold disc spinning on a light dynamic body whose only collider is a
/// trigger, so it passes through everything and is caught by touch. Its pull stays off for a moment
/// after the launch, so the burst first fountains up, then swarms onto the runner.
/// </summary>
public static class CoinBuilder
{
    public const string RootName = "Coin";
    public const string SparkleName = "Sparkle";

    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color GoldGlow = new(0.35f, 0.24f, 0.04f);
    private static readonly Color SparkleColor = new(1f, 0.97f, 0.75f);

    public static SceneObject Build()
    {
        var engine = Engine.Current;
        var root = new SceneObject(RootName) { Layer = engine.Physics.Layers.IndexOf(GameLayers.Item) };
        root.AddComponent(new PhysicsBody { Mass = 1f, Drag = 5f, AngularDrag = 1f, UseGravity = false });
        root.AddComponent(new SphereCollider { Radius = 0.6f, IsTrigger = true });

        // The disc stands on edge in its own frame so the spin shows both faces.
        var render = new SceneObject("Render Coin", root.Transform);
        render.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        var gold = new Material("Coin Gold", Gold) { Emission = GoldGlow };
        MeshPiece.Add(render.Transform, "Disc", Primitives.Cylinder(0.4f, 0.08f, 24), gold, Vector3.Zero);
        var face = new Material("Coin Face", new Color(1f, 0.88f, 0.4f)) { Emission = GoldGlow };
        MeshPiece.Add(render.Transform, "Face", Primitives.Cylinder(0.27f, 0.11f, 24), face, Vector3.Zero);

        var sparkle = Sparkle(root.Transform);
        sparkle.SetActive(false);

        root.AddComponent(new Coin
        {
            rotationSpeed = 540f,
            // Half a curve unit is a second of flight: no pull for 0.3 s, full pull at 1 s, double at 2 s.
            forceCurve = new Curve(
                new CurveKey(0f, 0f, Segment: CurveSegment.Constant),
                new CurveKey(0.15f, 0f, Segment: CurveSegment.Linear),
                new CurveKey(0.5f, 1f, Segment: CurveSegment.Linear),
                new CurveKey(1f, 2f)),
            renderCoin = render,
            vfxPickup = sparkle,
        });
        return root;
    }

    /// <summary>A bright star of three crossed rays that whirls where the coin was caught.</summary>
    private static SceneObject Sparkle(Transform coin)
    {
        var sparkle = new SceneObject(SparkleName, coin);
        var light = new Material("Coin Sparkle", SparkleColor) { Emission = SparkleColor, Lit = false };
        var ray = Primitives.Box(new Vector3(1.4f, 0.08f, 0.08f));
        foreach (var turn in new[] { Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(0f, 90f, 0f), new Vector3(0f, 45f, 45f) })
        {
            var piece = MeshPiece.Add(sparkle.Transform, "Ray", ray, light, Vector3.Zero);
            piece.Transform.LocalRotation = Rotations.FromEuler(turn);
        }

        sparkle.AddComponent(new AutoRotate { Speed = 400f });
        return sparkle;
    }
}
