using Raylib_cs;

namespace Tower.Synth;

/// <summary>Writes samples as a QOA file (16-bit mono, "Quite OK Audio", about 3.2 bits a sample),
/// through raylib's encoder; the game reads them with raylib too.</summary>
public static class QoaFile
{
    public static unsafe void Write(string path, float[] samples, int rate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)Math.Round(samples[i] * 32767.0), -32767, 32767);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = p };
            string temp = Path.ChangeExtension(path, ".new" + Path.GetExtension(path));
            if (!Raylib.ExportWave(wave, temp)) throw new IOException($"{path} could not be written");
            File.Move(temp, path, overwrite: true);
        }
    }

    /// <summary>Reads a QOA (or WAV) file back as samples from -1 to 1, with its rate.</summary>
    public static unsafe (float[] Samples, int Rate) Read(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var wave = Raylib.LoadWave(path);
        if (wave.Data == null) throw new IOException($"{path} could not be read");
        try
        {
            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, 1);
            var result = new float[wave.SampleCount];
            new Span<float>(wave.Data, result.Length).CopyTo(result);
            return (result, (int)wave.SampleRate);
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
