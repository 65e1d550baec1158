using Busline.Engine.Audio;
using Busline.Engine.Logging;
using Raylib_cs;

namespace Busline.Desktop.Audio;

/// <summary>
/// Sound sources played through raylib's audio device. Clips are files in content/sounds (wav, qoa or ogg).
/// A one-shot plays an alias of its clip, loaded once, so two sources can play one clip; a looping source
/// gets a stream of its own, which loops without a gap (music, engines, the city's beds). Without an audio
/// device (as under a virtual screen) it says so once in the log and keeps time like the silent backend.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private static readonly string[] Extensions = { "", ".wav", ".qoa", ".ogg" };

    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, (string Clip, Sound Voice)> _voices = new();
    private readonly Dictionary<SoundSource, (string Clip, Music Stream)> _streams = new();
    private readonly List<SoundSource> _gone = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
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
        if (source.loop) { PlayStream(source); return; }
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
        Raylib.PlaySound(voice);
    }

    private void PlayStream(SoundSource source)
    {
        Music stream;
        if (_streams.TryGetValue(source, out var known) && known.Clip == source.clip) stream = known.Stream;
        else
        {
            if (_streams.Remove(source, out var old)) { Raylib.StopMusicStream(old.Stream); Raylib.UnloadMusicStream(old.Stream); }
            var path = ClipPath(source.clip);
            if (path == null) { Missing(source.clip); return; }
            stream = Raylib.LoadMusicStream(path);
            if (stream.FrameCount == 0) { Missing(source.clip); return; }
            stream.Looping = true;
            _streams[source] = (source.clip, stream);
        }
        Raylib.PlayMusicStream(stream);
    }

    public void Stop(SoundSource source)
    {
        if (_silent != null) { _silent.Stop(source); return; }
        if (_streams.TryGetValue(source, out var m)) Raylib.StopMusicStream(m.Stream);
        if (_voices.TryGetValue(source, out var v)) Raylib.StopSound(v.Voice);
    }

    public bool IsPlaying(SoundSource source)
    {
        if (_silent != null) return _silent.IsPlaying(source);
        if (_streams.TryGetValue(source, out var m)) return Raylib.IsMusicStreamPlaying(m.Stream);
        return _voices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v.Voice);
    }

    public void SetMasterVolume(float volume)
    {
        if (_silent != null) { _silent.SetMasterVolume(volume); return; }
        Raylib.SetMasterVolume(volume);
    }

    public void Apply(SoundSource source, float volume, float pitch, float pan)
    {
        if (_silent != null) { _silent.Apply(source, volume, pitch, pan); return; }
        // The mixer gives the left channel the pan value and the right one its complement.
        float mixerPan = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
        if (_streams.TryGetValue(source, out var m))
        {
            Raylib.SetMusicVolume(m.Stream, volume);
            Raylib.SetMusicPitch(m.Stream, pitch);
            Raylib.SetMusicPan(m.Stream, mixerPan);
        }
        else if (_voices.TryGetValue(source, out var v))
        {
            Raylib.SetSoundVolume(v.Voice, volume);
            Raylib.SetSoundPitch(v.Voice, pitch);
            Raylib.SetSoundPan(v.Voice, mixerPan);
        }
    }

    public void Update()
    {
        if (_silent != null) return;
        foreach (var (src, m) in _streams)
        {
            if (src.IsDestroyed) { _gone.Add(src); continue; }
            Raylib.UpdateMusicStream(m.Stream);
        }
        // Sources of a scene that left no longer play; free what they held.
        foreach (var (src, _) in _voices) if (src.IsDestroyed) _gone.Add(src);
        for (int i = 0; i < _gone.Count; i++)
        {
            var src = _gone[i];
            if (_streams.Remove(src, out var m)) { Raylib.StopMusicStream(m.Stream); Raylib.UnloadMusicStream(m.Stream); }
            if (_voices.Remove(src, out var v)) { Raylib.StopSound(v.Voice); Raylib.UnloadSoundAlias(v.Voice); }
        }
        _gone.Clear();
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
        if (loaded == null) Missing(name);
        _clips[name] = loaded;
        return loaded;
    }

    private void Missing(string name)
    {
        if (_missing.Add(name)) _log.Error($"Sound clip {name} is missing from {_folder}.");
    }

    private string? ClipPath(string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        foreach (var ext in Extensions)
        {
            var p = Path.Combine(_folder, name + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Length of a clip in seconds, for timing without a device: read from its file header the first time the
    /// clip plays, then remembered (a bus plays its hiss and thumps many times a minute).
    /// </summary>
    private float ClipLength(string name)
    {
        if (_lengths.TryGetValue(name, out var seconds)) return seconds;
        seconds = ClipPath(name) is { } path ? ClipFile.LengthSeconds(path) ?? 1f : 1f;
        _lengths[name] = seconds;
        return seconds;
    }

    public void Dispose()
    {
        _silent?.Dispose();
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Voice);
        _voices.Clear();
        foreach (var m in _streams.Values) Raylib.UnloadMusicStream(m.Stream);
        _streams.Clear();
        foreach (var c in _clips.Values) if (c is { } s) Raylib.UnloadSound(s);
        _clips.Clear();
        if (HasDevice) Raylib.CloseAudioDevice();
    }
}
