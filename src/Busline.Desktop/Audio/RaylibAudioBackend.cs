using Busline.Engine.Audio;
using Busline.Engine.Logging;
using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>
/// Sound sources played through raylib's audio device. Clips are files in content/sounds (wav or ogg),
/// loaded once; each source gets its own alias so two sources can play one clip. Looping sources are
/// restarted from <see cref="Update"/>. Without an audio device (as under a virtual screen) it says so
/// once in the log and keeps time like the silent backend.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, (string Clip, Sound Voice)> _voices = new();
    private readonly List<SoundSource> _looping = new();
    private readonly string _folder;
    private readonly Log _log;
    private readonly SilentAudioBackend? _silent;

    public RaylibAudioBackend(string soundFolder, Log log, Func<double> now)
    {
        _folder = soundFolder;
        _log = log;
        HasDevice = AudioDevice.TryOpen();
        if (!HasDevice)
        {
            log.Warning("No audio device: the game runs silent.");
            _silent = new SilentAudioBackend(now, ClipLength);
        }
    }

    public bool HasDevice { get; }

    public void Play(SoundSource source)
    {
        if (_silent != null) { _silent.Play(source); return; }
        Sound voice;
        if (_voices.TryGetValue(source, out var known) && known.Clip == source.clip) voice = known.Voice;
        else
        {
            // First play, or the source was given another clip since.
            if (_voices.Remove(source, out var old)) { Raylib.StopSound(old.Voice); Raylib.UnloadSoundAlias(old.Voice); }
            if (Clip(source.clip) is not { } clip) return;
            voice = Raylib.LoadSoundAlias(clip);
            _voices[source] = (source.clip, voice);
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(source.volume, 0f, 1f));
        Raylib.PlaySound(voice);
        if (source.loop && !_looping.Contains(source)) _looping.Add(source);
    }

    public void Stop(SoundSource source)
    {
        if (_silent != null) { _silent.Stop(source); return; }
        _looping.Remove(source);
        if (_voices.TryGetValue(source, out var v)) Raylib.StopSound(v.Voice);
    }

    public bool IsPlaying(SoundSource source)
    {
        if (_silent != null) return _silent.IsPlaying(source);
        if (_looping.Contains(source)) return true;
        return _voices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v.Voice);
    }

    public void SetMasterVolume(float volume)
    {
        if (_silent != null) { _silent.SetMasterVolume(volume); return; }
        Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        for (int i = _looping.Count - 1; i >= 0; i--)
        {
            var s = _looping[i];
            if (s.IsDestroyed) { _looping.RemoveAt(i); continue; }
            if (_voices.TryGetValue(s, out var v) && !Raylib.IsSoundPlaying(v.Voice)) Raylib.PlaySound(v.Voice);
        }
        // Sources of a scene that left no longer play; free their voices.
        if (_voices.Count > 0 && _voices.Count > _looping.Count)
            foreach (var (src, v) in _voices)
                if (src.IsDestroyed)
                {
                    Raylib.StopSound(v.Voice);
                    Raylib.UnloadSoundAlias(v.Voice);
                    _voices.Remove(src);
                    break;
                }
    }

    private Sound? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var s)) return s;
        Sound? loaded = null;
        var path = ClipPath(name);
        if (path != null)
        {
            var sound = Raylib.LoadSound(path);
            if (sound.FrameCount > 0) loaded = sound;
        }
        if (loaded == null) _log.Error($"Sound clip {name} is missing from {_folder}.");
        _clips[name] = loaded;
        return loaded;
    }

    private string? ClipPath(string name)
    {
        if (name.Length == 0) return null;
        foreach (var ext in new[] { "", ".wav", ".ogg" })
        {
            var p = Path.Combine(_folder, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Length of a clip file in seconds, read from its WAV header, for timing without a device.</summary>
    private float ClipLength(string name)
    {
        var path = ClipPath(name);
        if (path == null || !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return 1f;
        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            f.Position = 22;
            int channels = r.ReadInt16();
            int rate = r.ReadInt32();
            f.Position = 34;
            int bits = r.ReadInt16();
            long data = f.Length - 44;
            int bytesPerSecond = rate * channels * bits / 8;
            return bytesPerSecond > 0 ? (float)data / bytesPerSecond : 1f;
        }
        catch (IOException) { return 1f; }
    }

    public void Dispose()
    {
        _silent?.Dispose();
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Voice);
        _voices.Clear();
        foreach (var c in _clips.Values) if (c is { } s) Raylib.UnloadSound(s);
        _clips.Clear();
        if (HasDevice) Raylib.CloseAudioDevice();
    }
}
