/*
 * Applies layout overrides to one transform when the screen classifies as IPad, meaning height
 * over width, in rounded tenths, is at most 13; a 2048 by 1536 portrait screen gives 13.3, so 13.
 * Each override has its own flag, and they run once in a fixed order: position, rotation, scale,
 * then anchored position.
 */
using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Scenes;
using Hookblade.Platform.UI;

/// <summary>Moves, turns, scales or re-anchors its target once at start, on tablet-shaped screens only.</summary>
public class IPadTransforms : Component
{
    public Transform? target;
    public bool move;
    public bool localMove;
    public bool additiveMove;
    public Vector3 position;
    public bool anchoredPosition;
    public Vector3 anchoredPositionValue;
    public bool rotate;
    public Vector3 rotation;
    public bool scale;
    public Vector3 scaling;

    protected override void OnFirstFrame()
    {
        if (AspectRatioManager.GetAspectRatio() != AspectRatioManager.AspectType.IPad)
        {
            return;
        }

        // Checked only after the shape test, so a missing target goes unnoticed on other screens.
        if (target is null)
        {
            throw new InvalidOperationException($"The {nameof(IPadTransforms)} of '{Object.Name}' needs a {nameof(target)}.");
        }

        // World movement wins when both move flags are set. With additiveMove the value is an
        // offset: 2 plus 3 gives 5 on an axis, where otherwise it becomes 3.
        if (move)
        {
            target.Position = additiveMove ? target.Position + position : position;
        }
        else if (localMove)
        {
            target.LocalPosition = additiveMove ? target.LocalPosition + position : position;
        }

        // Rotation and scale replace the current values; additiveMove doesn't affect them.
        if (rotate)
        {
            target.Rotation = Rotations.FromEuler(rotation);
        }

        if (scale)
        {
            target.LocalScale = scaling;
        }

        // Runs last, so it is written after any position set above. It needs a RectTransform on
        // the target's own object, and the Z of the value is dropped.
        if (anchoredPosition)
        {
            var rect = target.Object.GetComponent<RectTransform>()
                ?? throw new InvalidOperationException($"The {nameof(IPadTransforms)} of '{Object.Name}' sets an anchored position, but '{target.Object.Name}' has no {nameof(RectTransform)}.");
            rect.AnchoredPosition = new Vector2(anchoredPositionValue.X, anchoredPositionValue.Y);
        }
    }
}
