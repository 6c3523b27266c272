namespace Tower.Engine.Audio;

/// <summary>
/// The game's sound: effects asked for during a frame and the music loop of the screen. Asking costs
/// next to nothing and never waits: the requests of a frame are gathered, and when the frame is over
/// the loudest few start (<see cref="MaxStartsPerFrame"/>), each a little higher or lower and softer
/// or louder than the last, so a fast fight neither drones nor piles up into clipping. The music
/// cross-fades from one loop to the next over <see cref="FadeSeconds"/>. Without a device (headless
/// runs, no speakers) every call does nothing.
/// </summary>
public sealed class SoundBoard
{
    /// <summary>Effects that may start in one frame; the loudest asked for win.</summary>
    public const int MaxStartsPerFrame = 3;
    /// <summary>The same effect does not start again within this many seconds.</summary>
    public const double SameEffectGap = 0.05;
    /// <summary>How long a music loop takes to fade in or out.</summary>
    public const float FadeSeconds = 1.2f;
    /// <summary>How far an effect's pitch may stray from its recording, either way.</summary>
    public const float PitchSpread = 0.05f;
    /// <summary>The least share of its volume an effect is played at.</summary>
    public const float QuietestShare = 0.82f;

    ISoundDevice? _device;
    readonly Random _random;
    readonly Action<string> _log;
    readonly List<(string Name, float Loudness)> _asked = new();
    readonly List<SoundStart> _started = new();
    readonly Dictionary<string, double> _lastStart = new();
    readonly Dictionary<string, float> _fade = new();
    readonly List<string> _tracks = new();
    double _time;
    float _musicVolume = 0.7f, _effectsVolume = 0.8f;

    public SoundBoard(ISoundDevice? device, int? seed = null, Action<string>? log = null)
    {
        this._device = device;
        _random = seed is { } s ? new Random(unchecked(s * 31 + 0x50D)) : new Random();
        this._log = log ?? (_ => { });
    }

    /// <summary>Something may be heard: there is a device and it has not failed.</summary>
    public bool HasDevice => _device != null;

    /// <summary>The music's volume, 0 to 1.</summary>
    public float MusicVolume { get => _musicVolume; set => _musicVolume = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); }
    /// <summary>The effects' volume, 0 to 1.</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); }
    /// <summary>Nothing is heard while muted; the music stops and starts again when unmuted.</summary>
    public bool Muted { get; set; }

    /// <summary>The effect a delivered tap on a control plays, with its loudness; none when null.</summary>
    public (string Name, float Loudness)? TapSound { get; set; }
    /// <summary>The effect played when a panel that holds back the screen opens (a dialog).</summary>
    public (string Name, float Loudness)? PanelSound { get; set; }

    /// <summary>The music loop asked for; empty for none.</summary>
    public string Track { get; private set; } = "";

    /// <summary>The effects started at the end of the last frame.</summary>
    public IReadOnlyList<SoundStart> StartedLastFrame => _started;
    /// <summary>Effects started, and effects asked for that did not start, since the board was made.</summary>
    public long Started { get; private set; }
    public long Dropped { get; private set; }
    /// <summary>The most effects started in one frame so far.</summary>
    public int MostInOneFrame { get; private set; }

    /// <summary>Asks for an effect this frame; the louder of those asked for start first.</summary>
    public void Play(string name, float loudness = 1f)
    {
        if (_device == null || name.Length == 0 || !(loudness > 0)) return;
        _asked.Add((name, Math.Min(loudness, 1f)));
    }

    /// <summary>Asks for a music loop (empty for silence): the one playing fades out and this one in.</summary>
    public void PlayMusic(string track) => Track = track ?? "";

    /// <summary>How loud a music loop plays now, 0 to 1, before the music volume.</summary>
    public float FadeOf(string track) => _fade.TryGetValue(track, out var g) ? g : 0;

    internal void Tapped() { if (TapSound is { } s) Play(s.Name, s.Loudness); }
    internal void PanelOpened() { if (PanelSound is { } s) Play(s.Name, s.Loudness); }

    /// <summary>The end of a frame of <paramref name="dt"/> real seconds: the effects asked for start,
    /// the music moves on its fade, and the device is kept fed. A device that fails is dropped with
    /// one line in the log, and the game goes on silent.</summary>
    public void EndFrame(float dt)
    {
        _started.Clear();
        if (_device == null) { _asked.Clear(); return; }
        _time += Math.Max(0, dt);
        try
        {
            StartEffects();
            MoveMusic(dt);
            _device.Update();
        }
        catch (Exception e)
        {
            _log($"the sound stopped working ({e.GetType().Name}: {e.Message}); the game goes on silent");
            _device = null;
        }
        _asked.Clear();
    }

    void StartEffects()
    {
        int n = _asked.Count;
        if (n == 0) return;
        float volume = Muted ? 0 : _effectsVolume;
        while (_started.Count < MaxStartsPerFrame)
        {
            int best = -1;
            for (int i = 0; i < _asked.Count; i++)
            {
                var (name, loud) = _asked[i];
                if (name.Length == 0) continue;
                if (best < 0 || loud > _asked[best].Loudness) best = i;
            }
            if (best < 0) break;
            var pick = _asked[best];
            // every other request for the same effect this frame goes with it: one start, not a pile
            for (int i = 0; i < _asked.Count; i++) if (_asked[i].Name == pick.Name) _asked[i] = ("", 0);
            if (_lastStart.TryGetValue(pick.Name, out var at) && _time - at < SameEffectGap) continue;
            _lastStart[pick.Name] = _time;
            float share = QuietestShare + (1 - QuietestShare) * (float)_random.NextDouble();
            float pitch = 1 + PitchSpread * (2 * (float)_random.NextDouble() - 1);
            var s = new SoundStart(pick.Name, pick.Loudness * share * volume, pitch);
            _started.Add(s);
            if (s.Volume > 0) _device!.PlayEffect(s.Name, s.Volume, s.Pitch);
        }
        Started += _started.Count;
        Dropped += n - _started.Count;
        if (_started.Count > MostInOneFrame) MostInOneFrame = _started.Count;
    }

    void MoveMusic(float dt)
    {
        if (Track.Length > 0 && !_fade.ContainsKey(Track)) _fade[Track] = 0;
        if (_fade.Count == 0) return;
        float step = Math.Max(0, dt) / FadeSeconds;
        float volume = Muted ? 0 : _musicVolume;
        _tracks.Clear();
        _tracks.AddRange(_fade.Keys);
        foreach (var t in _tracks)
        {
            float g = _fade[t];
            g = t == Track ? Math.Min(1, g + step) : Math.Max(0, g - step);
            float heard = g * volume;
            _device!.Music(t, heard);
            if (g <= 0 && t != Track) _fade.Remove(t);
            else _fade[t] = g;
        }
    }
}
