using System.Globalization;

namespace Hookblade.Platform.Audio.Synthesis;

/// <summary>Notes written as a musician would, <c>C4</c>, <c>F#3</c>, <c>Bb2</c>, in equal temperament with A4 at 440 Hz.</summary>
public static class NoteNames
{
    private static readonly int[] Letters = [9, 11, 0, 2, 4, 5, 7]; // A to G, in semitones above C

    public static bool TryParse(string name, out float hertz)
    {
        ArgumentNullException.ThrowIfNull(name);
        hertz = 0f;
        if (name.Length < 2 || name[0] is < 'A' or > 'G')
        {
            return false;
        }

        var semitone = Letters[name[0] - 'A'];
        var rest = name.AsSpan(1);
        if (rest[0] is '#' or 'b')
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }

        if (rest.Length != 1 || !int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var octave))
        {
            return false;
        }

        hertz = 440f * MathF.Pow(2f, ((octave + 1) * 12 + semitone - 69) / 12f);
        return true;
    }
}
