namespace Hookblade.Platform.Animation;

/// <summary>
/// A key of a <see cref="Curve"/>: a value at a time, the slopes (value per unit of time) on either side,
/// and how the segment to the next key runs.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f, CurveSegment Segment = CurveSegment.Smooth);
