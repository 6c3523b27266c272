using System.Text.Json.Nodes;

namespace Tower.Synth;

/// <summary>
/// One sounding note: an oscillator (sine, square, saw, triangle or noise) with its pitch, pitch
/// sweep and vibrato, an envelope (attack, decay to a sustain level, held for the note's length, then
/// a release), a low-pass filter that may sweep, an optional high-pass, and a gain. Read from the
/// parameters in content/Sound/synth.json; every member may be left out.
/// </summary>
public sealed record Voice
{
    public string Wave { get; init; } = "sine";
    public double Freq { get; init; } = 440;
    /// <summary>The pitch at the end of the note: the pitch slides there exponentially.</summary>
    public double FreqTo { get; init; }
    public double Duty { get; init; } = 0.5;
    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; } = 0.1;
    public double Sustain { get; init; } = 0;
    public double Release { get; init; } = 0.05;
    /// <summary>How long the note is held before its release, in seconds.</summary>
    public double Length { get; init; } = 0.1;
    public double Cutoff { get; init; }
    public double CutoffTo { get; init; }
    public double Highpass { get; init; }
    public double Gain { get; init; } = 1;
    public double VibratoRate { get; init; }
    public double VibratoDepth { get; init; }
    /// <summary>A second oscillator this much higher (a fraction of the pitch), for a fuller tone.</summary>
    public double Detune { get; init; }
    /// <summary>When the note starts, in seconds from the start of its sound.</summary>
    public double Start { get; init; }

    public double Duration => Length + Release;

    /// <summary>Reads a voice; members not given keep the values of <paramref name="basis"/>.</summary>
    public static Voice Read(JsonObject o, Voice? basis = null)
    {
        var v = basis ?? new Voice();
        var (f, fTo) = Pair(o["freq"], v.Freq, v.FreqTo);
        if (o["note"] is JsonNode note) { f = Notes.Frequency(note.GetValue<string>()); fTo = 0; }
        var (c, cTo) = Pair(o["cutoff"], v.Cutoff, v.CutoffTo);
        var (vr, vd) = Pair(o["vibrato"], v.VibratoRate, v.VibratoDepth);
        return v with
        {
            Wave = o["wave"]?.GetValue<string>() ?? v.Wave,
            Freq = f,
            FreqTo = fTo,
            Duty = Num(o["duty"], v.Duty),
            Attack = Num(o["attack"], v.Attack),
            Decay = Num(o["decay"], v.Decay),
            Sustain = Num(o["sustain"], v.Sustain),
            Release = Num(o["release"], v.Release),
            Length = Num(o["length"], v.Length),
            Cutoff = c,
            CutoffTo = cTo,
            Highpass = Num(o["highpass"], v.Highpass),
            Gain = Num(o["gain"], v.Gain),
            VibratoRate = vr,
            VibratoDepth = vd,
            Detune = Num(o["detune"], v.Detune),
            Start = Num(o["start"], v.Start),
        };
    }

    static double Num(JsonNode? n, double absent) => n == null ? absent : n.GetValue<double>();

    /// <summary>A number, or a pair [from, to].</summary>
    static (double, double) Pair(JsonNode? n, double a, double b) => n switch
    {
        null => (a, b),
        JsonArray arr => (arr[0]!.GetValue<double>(), arr[1]!.GetValue<double>()),
        _ => (n.GetValue<double>(), 0),
    };
}
