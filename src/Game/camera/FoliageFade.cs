using System.Numerics;
using Hookblade.Platform;
using Hookblade.Platform.Rendering;
using Hookblade.Platform.Scenes;

/// <summary>
/// Fades a thin, collider-less mass such as a tree's crown while the main camera stands in it or it stands
/// between the camera and the runner, so the view is never a wall of needles; solid scenery pulls the camera
/// in instead. The mass is a vertical cylinder of <see cref="radius"/> from <see cref="bottom"/> to
/// <see cref="top"/> on the object's axis, in its local units.
/// </summary>
public class FoliageFade : Component
{
    /// <summary>Alpha units a second the crown fades out and back in: quick, but never a blink.</summary>
    private const float FadeSpeed = 5f;

    public Renderer[] renderers = [];
    public float radius;
    public float bottom;
    public float top;
    public float fadedAlpha = 0.3f;

    private float alpha = 1f;

    /// <summary>The alpha the crown is drawn with now.</summary>
    public float Alpha => alpha;

    protected override void OnAfterFrame()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null || !PlayerController.HasInstance())
        {
            return;
        }

        var goal = InTheWay(camera.Transform.Position, PlayerController.Instance.Transform.Position) ? fadedAlpha : 1f;
        if (goal == alpha)
        {
            return;
        }

        var step = FadeSpeed * Engine.Clock.UnscaledDeltaTime;
        alpha = MathF.Abs(goal - alpha) <= step ? goal : alpha + (MathF.Sign(goal - alpha) * step);
        foreach (var renderer in renderers)
        {
            // The renderer's own copy, so the other trees sharing the material stay whole.
            var material = renderer.Material!;
            material.Color = material.Color with { A = alpha };
        }
    }

    /// <summary>Whether the sight line from the camera to the runner passes through the crown, the camera's own place included.</summary>
    public bool InTheWay(Vector3 camera, Vector3 runner)
    {
        var foot = Transform.TransformPoint(new Vector3(0f, bottom, 0f));
        var tip = Transform.TransformPoint(new Vector3(0f, top, 0f));
        var reach = radius * Transform.WorldScale.X;
        return SegmentDistanceSquared(camera, runner, foot, tip) < reach * reach;
    }

    /// <summary>The squared distance between the closest points of two segments.</summary>
    public static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-9f)
        {
            s = 0f;
            t = e <= 1e-9f ? 0f : Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-9f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                s = denom > 1e-9f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }
}
