namespace Hookblade.Platform.Animation;

/// <summary>How a curve runs from one key to the next.</summary>
public enum CurveSegment
{
    /// <summary>A cubic through both keys, leaving with the first key's out-tangent and arriving with the next key's in-tangent.</summary>
    Smooth,

    /// <summary>A straight line between the two keys' values.</summary>
    Linear,

    /// <summary>The first key's value held until the next key.</summary>
    Constant,
}
