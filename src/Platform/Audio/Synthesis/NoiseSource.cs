namespace Hookblade.Platform.Audio.Synthesis;

/// <summary>
/// The synthesiser's own seeded noise (xorshift), so a render is the same on every run and every machine.
/// Pink noise is white noise through a bank of one-pole filters, falling 3 dB per octave.
/// </summary>
internal struct NoiseSource(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;
    private float b0, b1, b2, b3, b4, b5, b6;

    /// <summary>A value from -1 to 1.</summary>
    public float White()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state * (2f / uint.MaxValue)) - 1f;
    }

    public float Pink()
    {
        var white = White();
        b0 = (0.99886f * b0) + (white * 0.0555179f);
        b1 = (0.99332f * b1) + (white * 0.0750759f);
        b2 = (0.96900f * b2) + (white * 0.1538520f);
        b3 = (0.86650f * b3) + (white * 0.3104856f);
        b4 = (0.55000f * b4) + (white * 0.5329522f);
        b5 = (-0.7616f * b5) - (white * 0.0168980f);
        var pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + (white * 0.5362f);
        b6 = white * 0.115926f;

        // The bank's gain is about 5 at its loudest; this brings pink to white's level.
        return pink * 0.2f;
    }
}
