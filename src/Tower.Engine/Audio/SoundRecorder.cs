namespace Tower.Engine.Audio;

/// <summary>A device that plays nothing and keeps count of what it was asked: the effects started (the
/// last ones kept, with the frame they started in) and the music's volume per loop. For tests and the
/// benchmark, which run where no speakers are.</summary>
public sealed class SoundRecorder : ISoundDevice
{
    readonly Queue<(long Frame, SoundStart Sound)> _recent = new();
    readonly Dictionary<string, float> _music = new();

    /// <summary>How many recent effect starts are kept.</summary>
    public int Keep { get; init; } = 10_000;
    /// <summary>The frame the device is in, counted by its per-frame calls.</summary>
    public long Frame { get; private set; }
    public long EffectsStarted { get; private set; }
    public Dictionary<string, int> EffectCounts { get; } = new();
    /// <summary>The most effects started in one frame.</summary>
    public int MostInOneFrame { get; private set; }
    int _thisFrame;

    public IEnumerable<(long Frame, SoundStart Sound)> Recent => _recent;

    /// <summary>The volume each loop was last given; a stopped loop reads 0.</summary>
    public IReadOnlyDictionary<string, float> MusicVolumes => _music;

    /// <summary>The loops playing now, loudest first.</summary>
    public IEnumerable<string> Playing => _music.Where(m => m.Value > 0).OrderByDescending(m => m.Value).Select(m => m.Key);

    public void PlayEffect(string name, float volume, float pitch)
    {
        EffectsStarted++;
        EffectCounts[name] = EffectCounts.GetValueOrDefault(name) + 1;
        if (++_thisFrame > MostInOneFrame) MostInOneFrame = _thisFrame;
        _recent.Enqueue((Frame, new SoundStart(name, volume, pitch)));
        while (_recent.Count > Keep) _recent.Dequeue();
    }

    public void Music(string track, float volume) => _music[track] = volume;

    public void Update()
    {
        Frame++;
        _thisFrame = 0;
    }
}
