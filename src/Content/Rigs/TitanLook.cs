using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

namespace Hookblade.Content.Rigs;

/// <summary>
/// What makes a titan read at a glance: a face (brow, nose and jaw in the skin, dark sockets and mouth,
/// pale eyes), dark hair over the back of the head, an iron plate under the nape, the kind's shoulder
/// plates or spines, and a dim glow on the weak spot. Every piece is drawn only: parts of renderers that
/// follow the bones, so they ride the animation and the ragdoll, and no collider anywhere. Skin pieces
/// are parts of the body's own renderer, so the palette dresses them and the death fades them with it.
/// </summary>
public static class TitanLook
{
    public const string MarksName = "Marks";
    public const string PlatesName = "Plates";
    public const string EyesName = "Eyes";
    public const string GlowName = "WeakSpotGlow";

    /// <summary>The tag the glow carries, for what reads the drawn frame to tell it from the rest of the titan.</summary>
    public const string GlowTag = "WeakSpot";

    /// <summary>The tag the eyes carry: a face in view says the titan is turned toward the camera.</summary>
    public const string FaceTag = "TitanFace";

    /// <summary>Radius of the glow at scale 1: wider than the neck, so it shows beside the neck from the front.</summary>
    private const float GlowRadius = 2f;

    private static readonly Color Dark = new(0.13f, 0.09f, 0.08f);
    private static readonly Color Iron = new(0.36f, 0.37f, 0.41f);
    private static readonly Color EyeLight = new(1f, 0.95f, 0.7f);
    private static readonly Color Glow = new(1f, 0.5f, 0.12f, 0.45f);

    private const float DeathFadeSeconds = 1f;

    // From the weak spot, behind the marker and clear of the back of the widest head, which would hide a disc set on the nape itself.
    private static readonly Vector3 GlowOffset = new(0f, 0.2f, -1.1f);

    internal static void Dress(SceneObject root, HumanoidRig rig, TitanBody body, Titan titan, Transform weakSpot)
    {
        var marks = Renderer(root, MarksName, new Material($"{root.Name} Marks", Dark));
        var plates = Renderer(root, PlatesName, new Material($"{root.Name} Plates", Iron));
        var eyes = Renderer(root, EyesName, new Material($"{root.Name} Eyes", EyeLight) { Emission = EyeLight, Lit = false });
        eyes.Object.AddComponent(new DeathFade { Titan = titan, Seconds = DeathFadeSeconds });

        // Off the titan's layer, the eyes are a thing of their own to whoever reads the drawn frame, so the
        // titan's own head hides them from behind as it hides them from a player.
        eyes.Object.Tag = FaceTag;
        eyes.Object.Layer = Engine.Current.Physics.Layers.IndexOf(GameLayers.Default);

        Face(rig, body.Girth, rig.Skin, marks, eyes);
        Back(rig, body.Girth, plates);
        Shoulders(rig, body.Girth, body.Shoulders, plates);
        Crest(rig, body.Girth, body.Crest, marks);
        WeakSpotGlow(root, titan, weakSpot);
    }

    private static void Face(HumanoidRig rig, float girth, SkinnedRenderer skin, SkinnedRenderer marks, SkinnedRenderer eyes)
    {
        var head = rig.Bone(HumanoidBones.Head);
        var r = Humanoid.HeadRadius * girth;
        Vector3 At(float x, float y, float z) => Humanoid.HeadCenter + (new Vector3(x, y, z) * r);

        // A heavy brow and a squared jaw jut from the ball, so the face has a profile and casts its own shade.
        skin.AddPart(Primitives.Box(new Vector3(1.35f, 0.24f, 0.4f) * r), head, At(0f, 0.3f, 0.86f));
        skin.AddPart(Primitives.Box(new Vector3(0.24f, 0.38f, 0.3f) * r), head, At(0f, 0f, 0.98f));
        skin.AddPart(Primitives.Box(new Vector3(1.1f, 0.46f, 0.92f) * r), head, At(0f, -0.6f, 0.5f));

        var socket = Primitives.Sphere(0.26f * r);
        var eye = Primitives.Sphere(0.13f * r, 8, 12);
        foreach (var side in new[] { -1f, 1f })
        {
            marks.AddPart(socket, head, At(0.38f * side, 0.08f, 0.86f), scale: new Vector3(1.2f, 0.8f, 0.5f));
            eyes.AddPart(eye, head, At(0.38f * side, 0.08f, 0.96f), scale: new Vector3(1.2f, 0.9f, 0.6f));
        }

        marks.AddPart(Primitives.Box(new Vector3(0.62f, 0.08f, 0.06f) * r), head, At(0f, -0.52f, 0.96f));

        // Hair over the crown and the back of the head: set back inside the ball, it shows behind and above only.
        marks.AddPart(Primitives.Sphere(0.97f * r), head, At(0f, 0.1f, -0.15f));
    }

    /// <summary>An iron plate across the upper back, just under the weak spot, so the back reads as the back.</summary>
    private static void Back(HumanoidRig rig, float girth, SkinnedRenderer plates)
    {
        var chest = rig.Bone(HumanoidBones.Chest);
        var back = -(0.12f * girth) - 0.02f;
        plates.AddPart(Primitives.Box(new Vector3(0.3f * girth, 0.2f, 0.05f)), chest, new Vector3(0f, 0.19f, back));
        plates.AddPart(Primitives.Box(new Vector3(0.05f * girth, 0.24f, 0.05f)), chest, new Vector3(0f, 0.05f, back - 0.01f));
    }

    /// <summary>Rounded iron plates on the top corners of the chest, wide of the neck so the glow still shows beside it.</summary>
    private static void Shoulders(HumanoidRig rig, float girth, float size, SkinnedRenderer plates)
    {
        if (size <= 0f)
        {
            return;
        }

        var chest = rig.Bone(HumanoidBones.Chest);
        var plate = Primitives.Sphere(0.09f * girth * size);
        foreach (var side in new[] { -1f, 1f })
        {
            plates.AddPart(plate, chest, new Vector3(0.25f * girth * side, 0.29f, 0f), scale: new Vector3(1.3f, 0.8f, 1.1f));
        }
    }

    /// <summary>Spines along the crown, leaning back, and down the small of the back, clear of the nape.</summary>
    private static void Crest(HumanoidRig rig, float girth, float size, SkinnedRenderer marks)
    {
        if (size <= 0f)
        {
            return;
        }

        var head = rig.Bone(HumanoidBones.Head);
        var r = Humanoid.HeadRadius * girth;
        ReadOnlySpan<float> crown = [-15f, 20f, 55f];
        for (var i = 0; i < crown.Length; i++)
        {
            var tilt = crown[i] * MathF.PI / 180f;
            var at = Humanoid.HeadCenter + (new Vector3(0f, MathF.Cos(tilt), -MathF.Sin(tilt)) * r * 0.9f);
            var height = (0.16f - (0.03f * i)) * size;
            marks.AddPart(Primitives.Cone(0.035f * size, height, 8), head, at, Rotations.FromEuler(-crown[i], 0f, 0f));
        }

        var spine = rig.Bone(HumanoidBones.Spine);
        foreach (var y in new[] { 0.04f, 0.16f })
        {
            marks.AddPart(Primitives.Cone(0.03f * size, 0.11f * size, 8), spine, new Vector3(0f, y, -0.12f * girth), Rotations.FromEuler(-100f, 0f, 0f));
        }
    }

    /// <summary>
    /// A dim disc on the nape, turned to the camera and drawn unlit so the fog never swallows it; it fades
    /// away as the titan dies. The bright marker beside it keeps its own rule.
    /// </summary>
    private static void WeakSpotGlow(SceneObject root, Titan titan, Transform weakSpot)
    {
        var glow = RigParts.Mesh(GlowName, weakSpot, ImpactRing.Mesh(0f, GlowRadius, 32), new Material("Weak Spot Halo", Glow) { Emission = Glow, Lit = false }, GlowOffset);
        glow.Object.Tag = GlowTag;
        glow.Object.Layer = root.Layer;
        glow.Object.AddComponent<LookAtCamera>();
        glow.Object.AddComponent(new DeathFade { Titan = titan, Seconds = DeathFadeSeconds });
    }

    private static SkinnedRenderer Renderer(SceneObject root, string name, Material material)
    {
        var renderer = RigParts.Empty(name, root.Transform, Vector3.Zero).AddComponent<SkinnedRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
