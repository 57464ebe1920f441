using System.Numerics;

namespace Hookblade.Platform.UI;

/// <summary>
/// One textured piece of an image: where it lies in the image's rectangle (0 to 1 from the lower-left corner on
/// each side) and which part of the texture it shows (0 to 1, rows from the bottom).
/// </summary>
public readonly record struct ImageQuad(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);
