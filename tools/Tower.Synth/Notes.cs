namespace Tower.Synth;

/// <summary>Note names ("A4", "C#5", "Eb3") to frequencies, equal temperament, A4 = 440 Hz.</summary>
public static class Notes
{
    public static double Frequency(string name)
    {
        if (name.Length < 2) throw new FormatException($"\"{name}\" is not a note");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"\"{name}\" is not a note"),
        };
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"\"{name}\" is not a note");
        return 440.0 * Math.Pow(2, (semitone + 12 * (octave - 4)) / 12.0);
    }
}
