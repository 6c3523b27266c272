using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tower.Engine.Audio;

namespace Tower.Desktop.Audio;

/// <summary>
/// The speakers, through raylib's audio, all of it on a thread of its own: the device is opened and
/// every file of content/Sound loaded there while the game starts, and then the game thread only
/// hands it what to play, in a queue, once a frame. Raylib's audio calls wait on the lock its mixer
/// holds while it fills the device's buffer, and the music is decoded as it streams; none of that
/// ever falls in a frame. Until the device is ready, and for good when the computer has none (a
/// server, CI, Xvfb), every call does nothing and the game runs silent, with one line in the debug
/// log saying so. Effects play on a few copies each, so one can ring while the next starts; the
/// music loops stream from their files. A soft limiter on the mix keeps many sounds at once from
/// clipping.
/// </summary>
public sealed class RaylibSound : ISoundDevice, IDisposable
{
    /// <summary>Copies of each effect that may sound at once.</summary>
    const int Copies = 4;
    /// <summary>Files whose name starts so are music loops; the others are effects.</summary>
    public const string MusicPrefix = "music_";

    readonly string _folder;
    readonly Action<string> _log;
    readonly Dictionary<string, Sound[]> _effects = new();
    readonly Dictionary<string, int> _nextCopy = new();
    readonly Dictionary<string, Music> _music = new();
    readonly List<string> _playing = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<(string Name, float Volume, float Pitch)> _queue = new();
    /// <summary>The volume the game last gave each loop; the sound's thread follows it.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, float> _wanted = new();
    readonly Dictionary<string, float> _applied = new();
    /// <summary>Effects waiting in the queue; past <see cref="MostWaiting"/> new ones are let go, as
    /// they would only come late.</summary>
    int _waiting;
    const int MostWaiting = 32;
    bool _opened;
    readonly AutoResetEvent _wake = new(false);
    Thread? _worker;
    volatile bool _ready, _stopping;
    bool _limiter;

    /// <summary>How often the sound's thread feeds the music when nothing else wakes it.</summary>
    const int FeedMilliseconds = 10;

    public RaylibSound(string contentRoot, Action<string> log)
    {
        _folder = Path.Combine(contentRoot, "Sound");
        this._log = log;
    }

    /// <summary>The device is open and the sounds are loaded.</summary>
    public bool Ready => _ready;

    /// <summary>Starts the sound's thread, which opens the device and loads the sounds; returns at once.</summary>
    public void Open()
    {
        if (_worker != null) return;
        _worker = new Thread(Work) { IsBackground = true, Name = "sound" };
        _worker.Start();
    }

    /// <summary>The sound's thread: opens the device, then plays what the game asks for and keeps the
    /// music fed until the game closes, and closes the device.</summary>
    void Work()
    {
        OpenNow();
        if (!_ready)
        {
            if (_opened) Close();
            return;
        }
        try
        {
            while (!_stopping)
            {
                _wake.WaitOne(FeedMilliseconds);
                while (_queue.TryDequeue(out var c))
                {
                    Interlocked.Decrement(ref _waiting);
                    EffectNow(c.Name, c.Volume, c.Pitch);
                }
                foreach (var (track, volume) in _wanted)
                    if (!_applied.TryGetValue(track, out var was) || was != volume)
                    {
                        _applied[track] = volume;
                        MusicNow(track, volume);
                    }
                foreach (var t in _playing) Raylib.UpdateMusicStream(_music[t]);
            }
        }
        catch (Exception e)
        {
            _ready = false;
            _log($"the sound stopped working ({e.GetType().Name}: {e.Message}): the game goes on silent");
        }
        Close();
    }

    /// <summary>The environment variable that overrides the look for a device: "off" never opens one,
    /// "on" opens one even where none is seen (a sound setup the look does not know).</summary>
    public const string Variable = "TOWER_AUDIO";

    /// <summary>Why this computer has no audio device to open, or null when it may have one. Linux
    /// without a sound card and without a sound server (PulseAudio, PipeWire) has none: opening one
    /// there would only fill the error stream with the sound library's complaints.</summary>
    public static string? Unavailable()
    {
        switch (Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant())
        {
            case "off": return Variable + "=off";
            case "on": return null;
        }
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any()) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return null;
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } run
            && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
            return null;
        return "no sound card and no sound server";
    }

    void OpenNow()
    {
        try
        {
            if (Unavailable() is { } why)
            {
                _log($"no audio device ({why}): the game runs silent");
                return;
            }
            var clock = Stopwatch.StartNew();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                _log("the audio device could not be opened: the game runs silent");
                return;
            }
            _opened = true;
            unsafe { Raylib.AttachAudioMixedProcessor(&Limit); }
            _limiter = true;
            var unreadable = new List<string>();
            foreach (var file in (Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.qoa") : []).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                if (name.StartsWith(MusicPrefix, StringComparison.Ordinal))
                {
                    var m = Raylib.LoadMusicStream(file);
                    if (!Raylib.IsMusicValid(m)) { unreadable.Add(name); continue; }
                    m.Looping = true;
                    _music[name] = m;
                }
                else
                {
                    var s = Raylib.LoadSound(file);
                    if (!Raylib.IsSoundValid(s)) { unreadable.Add(name); continue; }
                    var set = new Sound[Copies];
                    set[0] = s;
                    for (int i = 1; i < Copies; i++) set[i] = Raylib.LoadSoundAlias(s);
                    _effects[name] = set;
                    _nextCopy[name] = 0;
                }
            }
            if (unreadable.Count > 0) _log("sound files that cannot be read, left silent: " + string.Join(", ", unreadable));
            _log($"sound: {_effects.Count} effects and {_music.Count} music loops ready in {clock.ElapsedMilliseconds} ms");
            _ready = true;
        }
        catch (Exception e)
        {
            _log($"the sound could not be started ({e.GetType().Name}: {e.Message}): the game runs silent");
        }
    }

    /// <summary>Queued for the sound's thread; nothing waits.</summary>
    public void PlayEffect(string name, float volume, float pitch)
    {
        if (!_ready) return;
        if (Interlocked.Increment(ref _waiting) > MostWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            return;
        }
        _queue.Enqueue((name, volume, pitch));
    }

    /// <summary>Queued for the sound's thread; nothing waits.</summary>
    public void Music(string track, float volume)
    {
        if (_ready && _music.ContainsKey(track)) _wanted[track] = volume;
    }

    /// <summary>The frame's sounds are all queued: the sound's thread takes them now.</summary>
    public void Update()
    {
        if (_ready) _wake.Set();
    }

    void EffectNow(string name, float volume, float pitch)
    {
        if (!_effects.TryGetValue(name, out var set)) return;
        int i = _nextCopy[name];
        _nextCopy[name] = (i + 1) % set.Length;
        var s = set[i];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    void MusicNow(string track, float volume)
    {
        if (!_music.TryGetValue(track, out var m)) return;
        bool on = _playing.Contains(track);
        if (volume <= 0)
        {
            if (!on) return;
            _playing.Remove(track);
            Raylib.StopMusicStream(m);
            return;
        }
        if (!on)
        {
            _playing.Add(track);
            Raylib.PlayMusicStream(m);
        }
        Raylib.SetMusicVolume(m, volume);
    }

    /// <summary>Where the mix starts to be bent down, and the ceiling it never passes.</summary>
    const float Knee = 0.8f, Ceiling = 1f;

    /// <summary>The limiter, on the audio thread: the mixed samples (stereo floats) pass unchanged up to
    /// the knee and bend smoothly towards the ceiling above it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void Limit(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i], a = MathF.Abs(x);
            if (a <= Knee) continue;
            float bent = Knee + (Ceiling - Knee) * MathF.Tanh((a - Knee) / (Ceiling - Knee));
            samples[i] = x < 0 ? -bent : bent;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        // the thread closes the device itself; one still opening is let finish first
        if (_worker != null && !_worker.Join(TimeSpan.FromSeconds(5))) return;
        _wake.Dispose();
    }

    /// <summary>On the sound's thread, at the end: everything unloaded and the device closed.</summary>
    void Close()
    {
        _ready = false;
        try
        {
            foreach (var t in _playing) Raylib.StopMusicStream(_music[t]);
            _playing.Clear();
            foreach (var m in _music.Values) Raylib.UnloadMusicStream(m);
            foreach (var set in _effects.Values)
            {
                for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
                Raylib.UnloadSound(set[0]);
            }
            _music.Clear();
            _effects.Clear();
            if (_limiter) unsafe { Raylib.DetachAudioMixedProcessor(&Limit); }
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) { _log($"the sound could not be closed cleanly ({e.GetType().Name}: {e.Message})"); }
    }
}
