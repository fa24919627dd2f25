using System.Globalization;

namespace RecoilTide.Platform.Audio;

/// <summary>Note names and numbers as frequencies, equal-tempered with A4 at 440 Hz.</summary>
public static class Notes
{
    /// <summary>The frequency of a MIDI note number (60 is middle C, 69 is A4).</summary>
    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>The frequency of a named note: a letter A–G, an optional '#' or 'b', an octave
    /// ("C4", "F#3", "Bb2", "A-1").</summary>
    public static float Frequency(string name) => Frequency(MidiNumber(name));

    /// <summary>The MIDI number of a named note, as <see cref="Frequency(string)"/> reads it.</summary>
    public static int MidiNumber(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ReadOnlySpan<char> s = name.AsSpan().Trim();
        if (s.Length < 2)
        {
            throw new FormatException("Not a note: '" + name + "'.");
        }

        int semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException("Not a note: '" + name + "'."),
        };

        int at = 1;
        if (s[at] == '#')
        {
            semitone++;
            at++;
        }
        else if (s[at] == 'b')
        {
            semitone--;
            at++;
        }

        if (!int.TryParse(s[at..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9)
        {
            throw new FormatException("Not a note: '" + name + "'.");
        }

        return (octave + 1) * 12 + semitone;
    }
}
