namespace Busline.Engine.Audio;

/// <summary>
/// No sound card: a sound counts as playing until stopped, or, when it does not loop, for the length the
/// clip table gives (one second for a clip it does not know) at its pitch. It remembers what it was asked,
/// so tests can check what a player would hear.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<SoundSource, double> _endsAt = new();
    private readonly Dictionary<SoundSource, Heard> _heard = new();
    private readonly Dictionary<string, int> _playsOfClip = new(StringComparer.Ordinal);
    private readonly Func<double> _now;
    private readonly Func<string, float> _lengthOf;

    public SilentAudioBackend(Func<double> now, Func<string, float>? clipLength = null)
    {
        _now = now;
        _lengthOf = clipLength ?? (_ => 1f);
    }

    /// <summary>How a source was last asked to sound.</summary>
    public readonly record struct Heard(float Volume, float Pitch, float Pan);

    public int PlayCount { get; private set; }
    /// <summary>How often a playing source's volume, pitch or pan was passed on.</summary>
    public int ApplyCount { get; private set; }
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>How often a clip was started, by any source, since this backend was made.</summary>
    public int PlaysOf(string clip) => _playsOfClip.TryGetValue(clip, out var n) ? n : 0;

    /// <summary>What the source was last told, or null when it never played.</summary>
    public Heard? LastHeard(SoundSource source) => _heard.TryGetValue(source, out var h) ? h : null;

    public void Play(SoundSource source)
    {
        PlayCount++;
        _playsOfClip[source.clip] = PlaysOf(source.clip) + 1;
        float pitch = source.pitch > 0.01f ? source.pitch : 1f;
        _endsAt[source] = source.loop ? double.PositiveInfinity : _now() + _lengthOf(source.clip) / pitch;
    }

    public void Stop(SoundSource source)
    {
        _endsAt.Remove(source);
        _heard.Remove(source);
    }

    public bool IsPlaying(SoundSource source) => _endsAt.TryGetValue(source, out var end) && _now() < end;

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Apply(SoundSource source, float volume, float pitch, float pan)
    {
        ApplyCount++;
        _heard[source] = new Heard(volume, pitch, pan);
    }

    public void Update() { }

    public void Dispose()
    {
        _endsAt.Clear();
        _heard.Clear();
    }
}
