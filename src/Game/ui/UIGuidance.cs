using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>
/// Guidance on the HUD: an arrow at the screen's edge toward each standing titan out of view (none of its
/// body's width at its feet, middle and weak spot shows), more urgent
/// (bigger, pulsing, redder) the nearer it comes to the runner and at its most while it attacks; and while
/// the tower is being hit, its bar glows in pulses and an arrow points to it when it is out of view.
/// Arrows keep inside a margin of the screen and below the lowest of <see cref="keepClear"/>, the HUD's
/// bars and buttons, and arrows that would overlap slide apart along the edge, the tower's placed first.
/// </summary>
public class UIGuidance : Component
{
    /// <summary>The tags the arrows' images carry, so a reader of the drawn frame tells them apart.</summary>
    public const string TitanArrowTag = "TitanArrow";
    public const string TowerArrowTag = "TowerArrow";

    /// <summary>The name of an arrow's upright badge, a child that says what it points at.</summary>
    public const string BadgeName = "Badge";

    /// <summary>How long after the last blow the tower still counts as being hit, so the pulse holds between blows.</summary>
    public const float TowerHitHold = 1f;

    private const float PulseRate = 2.5f;
    private const float CalmScale = 0.8f;
    private const float UrgentScale = 1.3f;
    private const float UrgentPulse = 0.18f;

    // Half a titan's body's width, as a share of its body radius: a titan whose flank shows counts as in view.
    private const float BodyWidth = 0.4f;

    /// <summary>The image one titan's arrow is cloned from, inactive and tagged <see cref="TitanArrowTag"/>; it points right.</summary>
    public Image titanArrowTemplate = null!;

    /// <summary>The tower's arrow, tagged <see cref="TowerArrowTag"/>; it points right.</summary>
    public Image towerArrow = null!;

    /// <summary>A glow behind the tower's bar, clear until the tower is hit.</summary>
    public Image towerAlarm = null!;

    public RectTransform[] keepClear = [];

    /// <summary>Canvas units between the screen's edge (or the HUD) and an arrow's centre.</summary>
    public float margin = 110f;

    /// <summary>The least canvas units between two arrows' centres.</summary>
    public float spacing = 150f;

    /// <summary>Units from a titan's body to the runner beyond which its arrow is calm.</summary>
    public float calmDistance = 80f;

    public Color calmColor = new(1f, 0.8f, 0.22f);
    public Color urgentColor = new(0.95f, 0.15f, 0.12f);
    public float alarmAlpha = 0.85f;

    private readonly List<Image> titanArrows = [];
    private readonly List<Vector2> placed = [];
    private Canvas? canvas;
    private float lastTowerBlow = float.NegativeInfinity;

    /// <summary>The titan arrows made so far; those active point at titans out of view this frame.</summary>
    public IReadOnlyList<Image> TitanArrows => titanArrows;

    /// <summary>Whether a titan is hitting the tower now, or was a moment ago.</summary>
    public bool TowerUnderAttack { get; private set; }

    /// <summary>
    /// How urgent a titan is, from 0 (far and calm) to 1: at its most while it attacks the runner or the tower,
    /// else growing as its body comes within <see cref="calmDistance"/> of the runner.
    /// </summary>
    public float Urgency(Titan titan, Vector3 runner)
    {
        ArgumentNullException.ThrowIfNull(titan);
        if (ReferenceEquals(titan.CurrentState, titan.Attack))
        {
            return 1f;
        }

        var gap = Titan.CheckDistance(titan.Transform.Position, runner) - titan.bodySize;
        return Math.Clamp(1f - (gap / calmDistance), 0f, 1f);
    }

    protected override void OnFirstFrame()
    {
        canvas = Object.GetComponentInParent<Canvas>();
        titanArrowTemplate.Object.SetActive(false);
        towerArrow.Object.SetActive(false);
        towerAlarm.Color = towerAlarm.Color with { A = 0f };
    }

    // After every frame's updates, so the arrows follow where the camera came to rest this frame.
    protected override void OnAfterFrame()
    {
        var camera = Engine.Rendering.MainCamera;
        var runner = PlayerController.instance;
        if (camera is null || runner is null || canvas is null)
        {
            return;
        }

        var time = Engine.Clock.Time;
        var wave = 0.5f + (0.5f * MathF.Sin(time * PulseRate * MathF.Tau));
        var area = ArrowArea(canvas);
        var at = runner.Transform.Position;
        var used = 0;
        var titans = Game.Instance.titans;
        placed.Clear();
        Tower(camera, canvas, area, TowerHitNow(titans, runner), time, wave);
        for (var i = 0; i < titans.Count; i++)
        {
            var titan = titans[i];
            if (!Standing(titan))
            {
                continue;
            }

            var feet = titan.Transform.Position;
            var neck = titan.Hurtbox is { } spot ? spot.Transform.Position : feet + (Rotations.WorldUp * titan.bodySize * 2f);
            var middle = (feet + neck) * 0.5f;
            var girth = titan.bodySize * BodyWidth;
            if (InView(camera, feet, girth) || InView(camera, middle, girth) || InView(camera, neck, girth))
            {
                continue;
            }

            var arrow = TitanArrow(used++);
            var urgency = Urgency(titan, at);
            var pulse = urgency * urgency * UrgentPulse * wave;
            Place(arrow, area, Toward(camera, canvas, middle), CalmScale + ((UrgentScale - CalmScale) * urgency) + pulse);
            arrow.Color = Color.Lerp(calmColor, urgentColor, urgency);
        }

        for (var i = used; i < titanArrows.Count; i++)
        {
            titanArrows[i].Object.SetActive(false);
        }
    }

    private static bool Standing(Titan titan) => titan.IsAlive() && !titan.IsDead && !ReferenceEquals(titan.CurrentState, titan.GettingHit);

    private static bool TowerHitNow(List<Titan> titans, PlayerController runner)
    {
        foreach (var titan in titans)
        {
            if (Standing(titan) && ReferenceEquals(titan.CurrentState, titan.Attack)
                && titan.Attack.attackTarget is { } target && !ReferenceEquals(target, runner.Transform))
            {
                return true;
            }
        }

        return false;
    }

    private void Tower(Camera camera, Canvas canvas, (Vector2 Min, Vector2 Max) area, bool hitNow, float time, float wave)
    {
        var objective = ProtectObjective.instance;
        if (objective is null || !objective.IsAlive() || objective.health == 0)
        {
            hitNow = false;
            lastTowerBlow = float.NegativeInfinity;
        }
        else if (hitNow)
        {
            lastTowerBlow = time;
        }

        TowerUnderAttack = time - lastTowerBlow <= TowerHitHold;
        towerAlarm.Color = towerAlarm.Color with { A = TowerUnderAttack ? alarmAlpha * (0.3f + (0.7f * wave)) : 0f };
        var show = TowerUnderAttack && !TowerInView(camera, objective!);
        towerArrow.Object.SetActive(show);
        if (show)
        {
            Place(towerArrow, area, Toward(camera, canvas, TowerCentre(objective!)), UrgentScale + (UrgentPulse * wave));
        }
    }

    private static bool TowerInView(Camera camera, ProtectObjective objective)
    {
        if (InView(camera, objective.Transform.Position))
        {
            return true;
        }

        foreach (var part in objective.parts)
        {
            if (part.ActiveSelf && InView(camera, part.Transform.Position))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 TowerCentre(ProtectObjective objective)
    {
        var sum = objective.Transform.Position;
        var count = 1;
        foreach (var part in objective.parts)
        {
            sum += part.Transform.Position;
            count++;
        }

        return sum / count;
    }

    private Image TitanArrow(int index)
    {
        while (titanArrows.Count <= index)
        {
            var clone = Engine.Clone(titanArrowTemplate.Object, titanArrowTemplate.Transform.Parent);
            clone.Name = $"{TitanArrowTag} {titanArrows.Count}";
            titanArrows.Add(clone.GetComponent<Image>()!);
        }

        var arrow = titanArrows[index];
        arrow.Object.SetActive(true);
        return arrow;
    }

    /// <summary>Whether a ball of the given radius about a point is in front of the camera and shows on the screen.</summary>
    private static bool InView(Camera camera, Vector3 world, float radius = 0f)
    {
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= camera.NearClip)
        {
            return false;
        }

        var screen = camera.Engine.Screen;
        var r = radius * screen.Height * 0.5f / (p.Z * MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f));
        return p.X >= -r && p.X <= screen.Width + r && p.Y >= -r && p.Y <= screen.Height + r;
    }

    /// <summary>
    /// The way from the screen's centre toward a point, in canvas units. A point behind the camera goes down to the
    /// bottom edge, on the side it lies and farther out the more it lies to that side: behind reads as down
    /// whatever the view's pitch (a mirrored projection turns up for a view tilted up), and a titan straight
    /// behind stays at the bottom's middle instead of flipping between the side edges as the view turns.
    /// </summary>
    private static Vector2 Toward(Camera camera, Canvas canvas, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        var screen = camera.Engine.Screen;
        var way = (new Vector2(p.X, p.Y) - (new Vector2(screen.Width, screen.Height) * 0.5f)) / canvas.ScaleFactor;
        if (p.Z < 0f)
        {
            var side = -way.X / MathF.Max(MathF.Abs(way.X) + MathF.Abs(way.Y), 1e-6f);
            return new Vector2(side * canvas.Size.X, -canvas.Size.Y);
        }

        return way.LengthSquared() > 1e-6f ? way : new Vector2(0f, -1f);
    }

    /// <summary>The rectangle the arrows' centres keep to, in canvas units about the screen's centre.</summary>
    private (Vector2 Min, Vector2 Max) ArrowArea(Canvas canvas)
    {
        var half = canvas.Size * 0.5f;
        var top = half.Y;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var rect in keepClear)
        {
            if (!rect.Object.ActiveInHierarchy)
            {
                continue;
            }

            rect.Refresh();
            var min = rect.LocalMin;
            var max = min + rect.Size;
            corners[0] = min;
            corners[1] = max;
            corners[2] = new Vector2(min.X, max.Y);
            corners[3] = new Vector2(max.X, min.Y);
            foreach (var corner in corners)
            {
                var local = canvas.Transform.InverseTransformPoint(rect.Transform.TransformPoint(new Vector3(corner, 0f)));
                top = MathF.Min(top, local.Y);
            }
        }

        var low = new Vector2(-half.X + margin, -half.Y + margin);
        var high = new Vector2(half.X - margin, MathF.Max(top - margin, low.Y));
        return (low, high);
    }

    // Slides a point along its edge, away from each arrow placed this frame that is nearer than the spacing
    // (toward the edge's middle from one at the same spot), until none is or the edge's end stops it.
    private Vector2 Spread(Vector2 at, (Vector2 Min, Vector2 Max) area, Vector2 centre)
    {
        var onSide = MathF.Abs(at.X - area.Min.X) < 0.5f || MathF.Abs(at.X - area.Max.X) < 0.5f;
        var along = onSide ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        var inward = Vector2.Dot(centre - at, along) >= 0f ? 1f : -1f;
        for (var tries = 0; tries <= placed.Count && Crowding(at) is { } other; tries++)
        {
            var offset = Vector2.Dot(at - other, along);
            var side = MathF.Abs(offset) > 0.5f ? MathF.Sign(offset) : inward;
            at = Vector2.Clamp(at + (along * ((side * spacing) - offset)), area.Min, area.Max);
        }

        placed.Add(at);
        return at;
    }

    private Vector2? Crowding(Vector2 at)
    {
        foreach (var other in placed)
        {
            if (Vector2.DistanceSquared(at, other) < spacing * spacing * 0.99f)
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>Sets an arrow where the way from the area's centre meets its border, turned along the way, its badge upright.</summary>
    private void Place(Image arrow, (Vector2 Min, Vector2 Max) area, Vector2 way, float scale)
    {
        var centre = (area.Min + area.Max) * 0.5f;
        var reach = (area.Max - area.Min) * 0.5f;
        var t = MathF.Min(
            MathF.Abs(way.X) > 1e-6f ? reach.X / MathF.Abs(way.X) : float.PositiveInfinity,
            MathF.Abs(way.Y) > 1e-6f ? reach.Y / MathF.Abs(way.Y) : float.PositiveInfinity);
        arrow.Rect.AnchoredPosition = Spread(centre + (way * t), area, centre);
        var angle = MathF.Atan2(way.Y, way.X) * Rotations.Rad2Deg;
        var transform = arrow.Transform;
        transform.LocalRotation = Rotations.FromEuler(0f, 0f, angle);
        transform.LocalScale = new Vector3(scale, scale, 1f);
        if (transform.Find(BadgeName) is { } badge)
        {
            badge.LocalRotation = Rotations.FromEuler(0f, 0f, -angle);
        }
    }
}
