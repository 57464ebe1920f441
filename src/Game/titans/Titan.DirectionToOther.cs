using System.Numerics;

public partial class Titan
{
    /// <summary>The flat vector from one transform to another and the signed angle to it from the first's facing.</summary>
    public readonly struct DirectionToOther(Vector3 vector, float angle)
    {
        /// <summary>Not normalised; its height is 0.</summary>
        public readonly Vector3 Vector = vector;

        /// <summary>Degrees from −180 to 180, negative on the left.</summary>
        public readonly float Angle = angle;
    }
}
