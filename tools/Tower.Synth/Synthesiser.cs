using System.Text.Json.Nodes;

namespace Tower.Synth;

/// <summary>
/// Makes the game's sounds from the parameters in content/Sound/synth.json: effects from a few voices
/// and short note sequences, and music loops from tracks of notes on a beat. Everything is computed,
/// nothing is sampled, so the sounds are the project's own. The same parameters always give the same
/// samples (noise comes from a generator seeded by the sound's name).
/// </summary>
public sealed class Synthesiser
{
    readonly JsonObject _effects, _music;
    readonly Dictionary<string, JsonObject> _instruments = new();

    public Synthesiser(JsonObject parameters)
    {
        Rate = parameters["rate"]?.GetValue<int>() ?? 22050;
        EffectPeak = parameters["effectPeak"]?.GetValue<double>() ?? 0.5;
        MusicPeak = parameters["musicPeak"]?.GetValue<double>() ?? 0.5;
        _effects = parameters["effects"] as JsonObject ?? new JsonObject();
        _music = parameters["music"] as JsonObject ?? new JsonObject();
        if (parameters["instruments"] is JsonObject all)
            foreach (var (name, value) in all)
                if (value is JsonObject o) _instruments[name] = o;
    }

    /// <summary>Samples per second of every sound made.</summary>
    public int Rate { get; }
    /// <summary>The peak of an effect of gain 1, and of a music loop; the game's volumes come on top.</summary>
    public double EffectPeak { get; }
    public double MusicPeak { get; }

    public IEnumerable<string> EffectNames => _effects.Select(e => e.Key).Where(k => !k.StartsWith('_'));
    public IEnumerable<string> MusicNames => _music.Select(e => e.Key).Where(k => !k.StartsWith('_'));

    /// <summary>Renders an effect: its voices and note sequences, trimmed of its silent tail and
    /// brought to its peak.</summary>
    public float[] Effect(string name)
    {
        var effect = _effects[name] as JsonObject ?? throw new ArgumentException($"no effect \"{name}\"");
        var notes = new List<(Voice Voice, double Start)>();
        if (effect["voices"] is JsonArray voices)
            foreach (var v in voices.OfType<JsonObject>())
            {
                var voice = Voice.Read(v, Basis(v) is { } b ? Voice.Read(b) : null);
                notes.Add((voice, voice.Start));
            }
        if (effect["notes"] is JsonArray sequences)
            foreach (var s in sequences.OfType<JsonObject>())
                notes.AddRange(Sequence(s, Num(s["step"], 0.1)));
        double end = notes.Count == 0 ? 0.05 : notes.Max(n => n.Start + n.Voice.Duration);
        var buffer = new float[(int)Math.Ceiling(end * Rate) + 1];
        for (int i = 0; i < notes.Count; i++) Render(buffer, notes[i].Voice, notes[i].Start, wrap: false, Seed(name, i));
        buffer = TrimTail(buffer);
        FadeEdges(buffer);
        Normalise(buffer, EffectPeak * Num(effect["gain"], 1));
        return buffer;
    }

    /// <summary>Renders a music loop: every track's notes on the loop's beat; what rings past the end
    /// comes in again at the start, so the loop joins without a seam.</summary>
    public float[] Music(string name)
    {
        var piece = _music[name] as JsonObject ?? throw new ArgumentException($"no music \"{name}\"");
        double bpm = Num(piece["bpm"], 120);
        double step = Num(piece["step"], 0.5) * 60 / bpm;
        var tracks = (piece["tracks"] as JsonArray ?? new JsonArray()).OfType<JsonObject>().ToList();
        int steps = tracks.Count == 0 ? 16 : tracks.Max(t => Tokens(t).Count);
        var buffer = new float[(int)Math.Round(steps * step * Rate)];
        int n = 0;
        foreach (var t in tracks)
        {
            var notes = Sequence(t, step, steps);
            foreach (var (voice, start) in notes) Render(buffer, voice, start, wrap: true, Seed(name, n++));
        }
        Normalise(buffer, MusicPeak * Num(piece["gain"], 1));
        return buffer;
    }

    JsonObject? Basis(JsonObject o) =>
        o["instrument"]?.GetValue<string>() is { } i ? _instruments.GetValueOrDefault(i) ?? throw new ArgumentException($"no instrument \"{i}\"") : null;

    static List<string> Tokens(JsonObject track) =>
        (track["seq"]?.GetValue<string>() ?? "").Split((char[])[' ', '\n', '\t', '|'], StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// A sequence of tokens, one a step: a note ("A4"), a chord ("A3+C4+E4"), "-" holding what the last
    /// token struck one step longer, "." a rest, and "x" or "X" (accented) striking the instrument as it
    /// is (drums). Repeated to fill <paramref name="fill"/> steps when given.
    /// </summary>
    List<(Voice Voice, double Start)> Sequence(JsonObject track, double step, int fill = 0)
    {
        var basisObject = Basis(track) ?? new JsonObject();
        var instrument = Voice.Read(basisObject);
        double gate = Num(basisObject["gate"], 0.85);
        double gain = Num(track["gain"], 1);
        double offset = Num(track["start"], 0);
        var tokens = Tokens(track);
        if (tokens.Count == 0) return [];
        int total = fill > 0 ? fill : tokens.Count;
        var result = new List<(Voice, double)>();
        var held = new List<int>();
        for (int s = 0; s < total; s++)
        {
            string tok = tokens[s % tokens.Count];
            if (tok == "-")
            {
                foreach (int i in held) result[i] = (result[i].Item1 with { Length = result[i].Item1.Length + step }, result[i].Item2);
                continue;
            }
            held.Clear();
            if (tok == ".") continue;
            double start = offset + s * step;
            if (tok is "x" or "X")
            {
                result.Add((instrument with { Gain = instrument.Gain * gain * (tok == "X" ? 1 : 0.7) }, start));
                continue;
            }
            foreach (var note in tok.Split('+'))
            {
                double f = Notes.Frequency(note);
                double ratio = instrument.FreqTo > 0 ? instrument.FreqTo / instrument.Freq : 0;
                held.Add(result.Count);
                result.Add((instrument with { Freq = f, FreqTo = ratio > 0 ? f * ratio : 0, Length = step * gate, Gain = instrument.Gain * gain }, start));
            }
        }
        return result;
    }

    /// <summary>Adds one note to the buffer, from <paramref name="start"/> seconds.</summary>
    void Render(float[] buffer, Voice v, double start, bool wrap, uint seed)
    {
        int first = (int)Math.Round(start * Rate);
        int count = (int)Math.Ceiling(v.Duration * Rate);
        double phase = 0, phase2 = 0;
        double lp1 = 0, lp2 = 0, hp = 0;
        uint noise = seed == 0 ? 1u : seed;
        double dt = 1.0 / Rate;
        double hpA = v.Highpass > 0 ? 1 - Math.Exp(-2 * Math.PI * v.Highpass / Rate) : 0;
        for (int i = 0; i < count; i++)
        {
            double t = i * dt;
            double f = v.Freq;
            if (v.FreqTo > 0 && v.Length > 0) f *= Math.Pow(v.FreqTo / v.Freq, Math.Min(1, t / v.Length));
            if (v.VibratoDepth > 0) f *= 1 + v.VibratoDepth * Math.Sin(2 * Math.PI * v.VibratoRate * t);
            double x;
            if (v.Wave == "noise")
            {
                noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                x = noise / (double)uint.MaxValue * 2 - 1;
            }
            else
            {
                double inc = f * dt;
                x = Oscillator(v.Wave, phase, inc, v.Duty);
                phase += inc; phase -= Math.Floor(phase);
                if (v.Detune > 0)
                {
                    double inc2 = inc * (1 + v.Detune);
                    x = 0.5 * (x + Oscillator(v.Wave, phase2, inc2, v.Duty));
                    phase2 += inc2; phase2 -= Math.Floor(phase2);
                }
            }
            if (v.Cutoff > 0)
            {
                double c = v.Cutoff;
                if (v.CutoffTo > 0) c *= Math.Pow(v.CutoffTo / v.Cutoff, Math.Min(1, t / v.Duration));
                double a = 1 - Math.Exp(-2 * Math.PI * Math.Min(c, Rate * 0.45) / Rate);
                lp1 += a * (x - lp1);
                lp2 += a * (lp1 - lp2);
                x = lp2;
            }
            if (hpA > 0)
            {
                hp += hpA * (x - hp);
                x -= hp;
            }
            double level = Envelope(v, t) * v.Gain;
            int at = first + i;
            if (wrap) at %= buffer.Length;
            else if (at >= buffer.Length) break;
            buffer[at] += (float)(x * level);
        }
    }

    static double Oscillator(string wave, double p, double inc, double duty)
    {
        switch (wave)
        {
            case "sine": return Math.Sin(2 * Math.PI * p);
            case "triangle": return 4 * Math.Abs(p - 0.5) - 1;
            case "saw": return 2 * p - 1 - Blep(p, inc);
            case "square":
                double q = p + (1 - duty); q -= Math.Floor(q);
                return (p < duty ? 1 : -1) + Blep(p, inc) - Blep(q, inc);
            default: throw new ArgumentException($"no wave \"{wave}\"");
        }
    }

    /// <summary>The band-limiting step correction (poly-BLEP) that keeps sharp waves from aliasing.</summary>
    static double Blep(double p, double inc)
    {
        if (inc <= 0) return 0;
        if (p < inc) { double x = p / inc; return x + x - x * x - 1; }
        if (p > 1 - inc) { double x = (p - 1) / inc; return x * x + x + x + 1; }
        return 0;
    }

    /// <summary>Attack to full, decay towards the sustain level while held, then the release to nothing.</summary>
    static double Envelope(Voice v, double t)
    {
        double Held(double u)
        {
            if (u < v.Attack) return u / Math.Max(v.Attack, 1e-4);
            double d = u - v.Attack;
            return v.Sustain + (1 - v.Sustain) * Math.Exp(-5 * d / Math.Max(v.Decay, 1e-4));
        }
        if (t < v.Length) return Held(t);
        if (v.Release <= 0) return 0;
        double r = 1 - (t - v.Length) / v.Release;
        return r <= 0 ? 0 : Held(v.Length) * r * r;
    }

    static float[] TrimTail(float[] b)
    {
        int last = b.Length - 1;
        while (last > 0 && Math.Abs(b[last]) < 1e-4f) last--;
        return b[..Math.Max(1, last + 1)];
    }

    /// <summary>A few milliseconds of fade at both ends, so no effect starts or stops with a click.</summary>
    void FadeEdges(float[] b)
    {
        int n = Math.Min(b.Length / 2, Rate / 250);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            b[i] *= g;
            b[^(i + 1)] *= g;
        }
    }

    static void Normalise(float[] b, double peak)
    {
        float max = 0;
        foreach (var x in b) max = Math.Max(max, Math.Abs(x));
        if (max <= 0) return;
        float g = (float)(peak / max);
        for (int i = 0; i < b.Length; i++) b[i] *= g;
    }

    static double Num(JsonNode? n, double absent) => n == null ? absent : n.GetValue<double>();

    /// <summary>A seed from the sound's name and the note's place, the same on every machine.</summary>
    static uint Seed(string name, int index)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        h ^= (uint)index; h *= 16777619;
        return h == 0 ? 1 : h;
    }
}
