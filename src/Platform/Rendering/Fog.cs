namespace Hookblade.Platform.Rendering;

/// <summary>Scene fog: surfaces blend linearly into the fog colour between the start and end distances.</summary>
public sealed class Fog
{
    public bool Enabled { get; set; }

    public Color Color { get; set; } = new(0.7f, 0.75f, 0.8f);

    public float StartDistance { get; set; } = 20f;

    public float EndDistance { get; set; } = 120f;
}
