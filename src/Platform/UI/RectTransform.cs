using System.Numerics;
using Hookblade.Platform.Scenes;

namespace Hookblade.Platform.UI;

/// <summary>
/// A rectangle in its parent's rectangle. Anchors mark points of the parent (0 to 1 on each side); the pivot is the
/// rectangle's own origin; the anchored position is the pivot's offset from the anchor point. The object's local
/// position stays the truth, so moving the transform moves the rectangle; when the parent's rectangle changes,
/// the rectangle keeps its anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [Designer]
    private Vector2 anchorMin = Half;

    [Designer]
    private Vector2 anchorMax = Half;

    [Designer]
    private Vector2 pivot = Half;

    // The anchor point that the local position was last measured from.
    [Designer]
    private Vector2 appliedAnchor;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetAndKeepPosition(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetAndKeepPosition(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetAndKeepPosition(ref pivot, value);
    }

    /// <summary>The size beyond what the anchors span: the whole size when both anchors are one point.</summary>
    [field: Designer]
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - appliedAnchor;
        }
        set
        {
            Refresh();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(appliedAnchor + value, z);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Object.GetComponent<Canvas>() is { } canvas ? canvas.Size : (ParentSize() * (anchorMax - anchorMin)) + SizeDelta;

    /// <summary>The rectangle's lower-left corner in its own space, where the pivot is the origin.</summary>
    public Vector2 LocalMin => Object.GetComponent<Canvas>() is null ? -pivot * Size : -Size * 0.5f;

    /// <summary>Sets the anchors to one point, with the given size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
    }

    /// <summary>Stretches the rectangle over its parent's, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        pivot = Half;
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Whether a point in this object's own space lies inside the rectangle.</summary>
    public bool ContainsLocal(Vector2 local)
    {
        var min = LocalMin;
        var max = min + Size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>Brings the local position along when the parent's rectangle has changed.</summary>
    public void Refresh()
    {
        var anchor = AnchorPoint();
        if (anchor == appliedAnchor)
        {
            return;
        }

        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(new Vector2(p.X, p.Y) + anchor - appliedAnchor, p.Z);
        appliedAnchor = anchor;
    }

    private void SetAndKeepPosition(ref Vector2 field, Vector2 value)
    {
        var position = AnchoredPosition;
        field = value;
        AnchoredPosition = position;
    }

    // The anchor point in the parent's space: where the pivot sits when the anchored position is zero.
    private Vector2 AnchorPoint()
    {
        var (min, size) = ParentRect();
        return min + (size * Vector2.Lerp(anchorMin, anchorMax, pivot));
    }

    private Vector2 ParentSize() => ParentRect().Size;

    private (Vector2 Min, Vector2 Size) ParentRect()
    {
        if (Object.GetComponent<Canvas>() is not null)
        {
            // A canvas's own rectangle is the parent of nothing: it is the screen.
            return (Vector2.Zero, Vector2.Zero);
        }

        var parent = Transform.Parent;
        if (parent is null)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        if (parent.Object.GetComponent<Canvas>() is { } canvas)
        {
            var size = canvas.Size;
            return (-size * 0.5f, size);
        }

        if (parent.Object.GetComponent<RectTransform>() is { } rect)
        {
            return (rect.LocalMin, rect.Size);
        }

        return (Vector2.Zero, Vector2.Zero);
    }
}
