using System.Numerics;
using Hookblade.Platform.Physics;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

namespace Hookblade.Platform.Rendering;

/// <summary>
/// What the screen shows this frame, as a person looking at it would tell it: the screen rectangle of each
/// renderer the main camera draws, once it is past culling (outside the view, behind the camera, past the far
/// plane or the fog's end) and not hidden behind solid scenery, and of each graphic the canvases draw, with the
/// layer and tag it carries (and a graphic's text, and whether it is a button). It holds no reference to a
/// scene object or component, so whoever reads it learns only what is drawn. Worked out when asked
/// (<see cref="Capture"/>), from the same state the window draws from, so it is the same headless and in the window.
/// </summary>
public sealed class DrawnFrame
{
    /// <summary>Points of a renderer's box that a ray from the eye tries to reach: its centre and its corners drawn in toward it.</summary>
    private const float SampleInset = 0.6f;

    /// <summary>How far toward a piece's face, as a share of its smallest half size, the facing sample sits.</summary>
    private const float FaceInset = 0.9f;

    /// <summary>A hit this close before the point aimed at is the surface around the point, not something in front of it.</summary>
    private const float HitSlack = 0.05f;

    /// <summary>A graphic at least this opaque hides the graphics drawn before it under its rectangle.</summary>
    private const float OpaqueAlpha = 0.99f;

    private readonly List<DrawnItem> items = [];
    private readonly CanvasGraphics canvasGraphics = new();
    private readonly List<Label> labels = [];
    private readonly PhysicsHit[] hits = new PhysicsHit[32];
    private readonly Vector3[] corners = new Vector3[8];
    private readonly List<Box> parts = [];
    private readonly List<Vector3> samples = [];
    private readonly List<(Vector2 Min, Vector2 Max)> pieces = [];

    /// <summary>Everything drawn, scenery first (nearest last), then the graphics in drawing order.</summary>
    public IReadOnlyList<DrawnItem> Items => items;

    /// <summary>The screen's size in pixels when this was taken.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The frame (<see cref="Clock.FrameCount"/>) this was taken in, or -1 before the first capture.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>
    /// The physics layers whose colliders hide what is behind them; every layer unless narrowed. Contact volumes
    /// that nothing draws (a weak spot's hurt box round the ring drawn on it) belong outside it.
    /// </summary>
    public int OccluderMask { get; set; } = -1;

    /// <summary>Takes what <paramref name="engine"/>'s screen shows now.</summary>
    public void Capture(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        items.Clear();
        Frame = engine.Clock.FrameCount;
        var surface = ScreenSize = new Vector2(engine.Screen.Width, engine.Screen.Height);
        if (engine.Rendering.MainCamera is { } camera)
        {
            AddScenery(engine, camera, surface);
        }

        AddGraphics(engine, surface);
    }

    private static Vector2 Clip(Vector2 p, Vector2 surface) => Vector2.Clamp(p, Vector2.Zero, surface);

    private static bool Visible(Color color) => color.A > 1f / 255f;

    /// <summary>The object's own part of the scene: up its parents while they carry its layer, so a titan's bones and a wall's own box are its own.</summary>
    private static Transform Owner(SceneObject obj)
    {
        var owner = obj.Transform;
        while (owner.Parent is { } parent && parent.Object.Layer == obj.Layer)
        {
            owner = parent;
        }

        return owner;
    }

    /// <summary>The tag of the object or of its nearest tagged parent: a piece of a tagged thing looks like that thing.</summary>
    private static string TagOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Tag != SceneObject.DefaultTag)
            {
                return t.Object.Tag;
            }
        }

        return obj.Tag;
    }

    private static bool IsWithin(Transform t, Transform owner)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, owner))
            {
                return true;
            }
        }

        return false;
    }

    private void AddScenery(Engine engine, Camera camera, Vector2 surface)
    {
        var eye = camera.Transform.Position;
        var fog = engine.Rendering.Fog;
        var renderers = engine.Rendering.Renderers;
        var layers = engine.Physics.Layers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.IsActiveAndEnabled || renderer.DrawnMaterial is not { } material || !Visible(material.Color))
            {
                continue;
            }

            parts.Clear();
            var state = parts;
            renderer.ForEachPart(ref state, AddPart);
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            var distance = float.PositiveInfinity;
            samples.Clear();
            pieces.Clear();
            foreach (var part in parts)
            {
                // Each piece on its own, so a body seen from among its limbs is not the box round all of them.
                var d = Vector3.Distance(eye, Vector3.Clamp(eye, part.Min, part.Max));
                if (d > camera.FarClip || (fog.Enabled && d >= fog.EndDistance) || Project(camera, part, surface) is not var (lo, hi))
                {
                    continue;
                }

                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
                distance = MathF.Min(distance, d);
                pieces.Add((lo, hi));

                // The side of the piece that faces the eye first, then its middle: a piece set into something
                // else can show its face while its middle is buried.
                var centre = (part.Min + part.Max) * 0.5f;
                var half = (part.Max - part.Min) * 0.5f;
                samples.Add(centre + (VectorMath.NormalizedOrZero(eye - centre) * MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * FaceInset));
                samples.Add(centre);
            }

            if (min.X > max.X || !Reaches(engine, renderer.Object, eye))
            {
                continue;
            }

            var top = Top();
            var obj = renderer.Object;
            items.Add(new DrawnItem(DrawnKind.Scenery, min, max, layers.NameOf(obj.Layer) ?? string.Empty, TagOf(obj), null, false, distance)
            {
                TopMin = top.Min,
                TopMax = top.Max,
            });
        }

        // Farthest first, as a painter would lay them down; a reader after the nearest looks from the end.
        items.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>
    /// The highest of the pieces in view whose middle lies over the biggest one: on a body, the head over the
    /// trunk, not a hand raised beside it.
    /// </summary>
    private (Vector2 Min, Vector2 Max) Top()
    {
        var trunk = pieces[0];
        foreach (var piece in pieces)
        {
            var size = piece.Max - piece.Min;
            var trunkSize = trunk.Max - trunk.Min;
            if (size.X * size.Y > trunkSize.X * trunkSize.Y)
            {
                trunk = piece;
            }
        }

        var top = trunk;
        foreach (var piece in pieces)
        {
            var middle = (piece.Min.X + piece.Max.X) * 0.5f;
            if (middle >= trunk.Min.X && middle <= trunk.Max.X && piece.Max.Y > top.Max.Y)
            {
                top = piece;
            }
        }

        return top;
    }

    private static void AddPart(ref List<Box> parts, Mesh mesh, in Matrix4x4 world)
    {
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        var box = new Box(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, world);
            box = new Box(Vector3.Min(box.Min, p), Vector3.Max(box.Max, p));
        }

        parts.Add(box);
    }

    /// <summary>The box's rectangle on the screen, cut at the near plane, or none when none of it is in view.</summary>
    private (Vector2 Min, Vector2 Max)? Project(Camera camera, Box box, Vector2 surface)
    {
        var toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        var eye = camera.Transform.Position;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[i] = Vector3.Transform(corner - eye, toCamera);
        }

        var near = camera.NearClip;
        var tan = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f);
        var aspect = surface.X / surface.Y;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);

        void Include(Vector3 local)
        {
            var x = ((local.X / (local.Z * tan * aspect)) + 1f) * 0.5f * surface.X;
            var y = ((local.Y / (local.Z * tan)) + 1f) * 0.5f * surface.Y;
            min = Vector2.Min(min, new Vector2(x, y));
            max = Vector2.Max(max, new Vector2(x, y));
        }

        for (var i = 0; i < 8; i++)
        {
            var a = corners[i];
            if (a.Z >= near)
            {
                Include(a);
            }

            // The edges to the three neighbours that differ in one axis, each once: where one crosses the near plane.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0)
                {
                    continue;
                }

                var b = corners[i | bit];
                if ((a.Z >= near) != (b.Z >= near))
                {
                    Include(Vector3.Lerp(a, b, (near - a.Z) / (b.Z - a.Z)));
                }
            }
        }

        if (min.X > max.X || max.X < 0f || max.Y < 0f || min.X > surface.X || min.Y > surface.Y)
        {
            return null;
        }

        return (Clip(min, surface), Clip(max, surface));
    }

    /// <summary>
    /// Whether a ray from the eye reaches a few points of the pieces in view (each one's face toward the eye and
    /// its centre, then the corners of a lone piece drawn in toward it) without meeting solid scenery that is not
    /// the object's own.
    /// </summary>
    private bool Reaches(Engine engine, SceneObject obj, Vector3 eye)
    {
        var owner = Owner(obj);
        if (parts.Count == 1)
        {
            var centre = samples[1];
            var half = (parts[0].Max - parts[0].Min) * 0.5f * SampleInset;
            for (var i = 0; i < 8; i++)
            {
                samples.Add(centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z));
            }
        }

        foreach (var point in samples)
        {
            var way = point - eye;
            var length = way.Length();
            if (length < 1e-4f)
            {
                return true;
            }

            var count = engine.Physics.RaycastAll(eye, way / length, hits, length, OccluderMask, hitTriggers: false);
            var blocked = false;
            for (var h = 0; h < count && !blocked; h++)
            {
                blocked = hits[h].Distance < length - HitSlack && !IsWithin(hits[h].Collider.Transform, owner);
            }

            if (!blocked)
            {
                return true;
            }
        }

        return false;
    }

    private void AddGraphics(Engine engine, Vector2 surface)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var first = items.Count;
        var layers = engine.Physics.Layers;
        canvasGraphics.Collect(engine.Rendering);
        var drawn = canvasGraphics.Drawn;
        for (var k = 0; k < drawn.Count; k++)
        {
            var (canvas, graphic) = drawn[k];
            if (!Visible(graphic.DrawnColor) || !Drawn(graphic))
            {
                continue;
            }

            graphic.GetPixelCorners(canvas, surface, c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            if (max.X < 0f || max.Y < 0f || min.X > surface.X || min.Y > surface.Y)
            {
                continue;
            }

            min = Clip(min, surface);
            max = Clip(max, surface);
            if (graphic is Image && graphic.DrawnColor.A >= OpaqueAlpha)
            {
                Cover(first, min, max);
            }

            var button = graphic.GetComponent<Button>() is { Interactable: true };
            var obj = graphic.Object;
            items.Add(new DrawnItem(DrawnKind.Graphic, min, max, layers.NameOf(obj.Layer) ?? string.Empty, obj.Tag, TextOf(graphic), button, 0f)
            {
                TopMin = min,
                TopMax = max,
            });
        }

        canvasGraphics.Clear();
    }

    private static bool Drawn(Graphic graphic) => graphic switch
    {
        Label label => label.Text.Length > 0,
        Image image => image.VisibleWidth > 0f,
        _ => true,
    };

    /// <summary>Drops the graphics drawn so far that lie wholly under an opaque one drawn over them.</summary>
    private void Cover(int first, Vector2 min, Vector2 max)
    {
        for (var i = items.Count - 1; i >= first; i--)
        {
            var item = items[i];
            if (item.Min.X >= min.X && item.Min.Y >= min.Y && item.Max.X <= max.X && item.Max.Y <= max.Y)
            {
                items.RemoveAt(i);
            }
        }
    }

    /// <summary>A label's text, or for any other graphic the text of the first drawn label under it (a button's caption).</summary>
    private string? TextOf(Graphic graphic)
    {
        if (graphic is Label label)
        {
            return label.Text;
        }

        labels.Clear();
        graphic.Object.GetComponentsInChildren(labels);
        string? text = null;
        foreach (var l in labels)
        {
            if (l.IsActiveAndEnabled && l.Text.Length > 0)
            {
                text = l.Text;
                break;
            }
        }

        labels.Clear();
        return text;
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max);
}

/// <summary>What kind of thing an item of the drawn frame is.</summary>
public enum DrawnKind
{
    /// <summary>A renderer the main camera draws in the world.</summary>
    Scenery,

    /// <summary>A graphic on a canvas.</summary>
    Graphic,
}

/// <summary>
/// One thing on the screen: its rectangle in pixels from the bottom-left corner, the layer name and tag of the
/// object drawing it, a graphic's text (a button's caption), whether it is a button that can be pressed, and
/// for scenery its distance from the eye and the rectangle of the highest piece over its biggest (a body's head).
/// </summary>
public readonly record struct DrawnItem(DrawnKind Kind, Vector2 Min, Vector2 Max, string Layer, string Tag, string? Text, bool IsButton, float Distance)
{
    /// <summary>
    /// The rectangle of the highest piece standing over the thing's biggest piece (a body's head over its trunk,
    /// not a hand raised beside it); for a graphic, its own.
    /// </summary>
    public Vector2 TopMin { get; init; }

    public Vector2 TopMax { get; init; }

    public Vector2 Centre => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;
}
