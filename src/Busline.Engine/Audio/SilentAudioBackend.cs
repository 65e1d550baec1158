namespace Busline.Engine.Audio;

/// <summary>
/// No sound card: a sound counts as playing until stopped, or, when it does not loop, for the length the
/// clip table gives (one second for a clip it does not know).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<SoundSource, double> _endsAt = new();
    private readonly Func<double> _now;
    private readonly Func<string, float> _lengthOf;

    public SilentAudioBackend(Func<double> now, Func<string, float>? clipLength = null)
    {
        _now = now;
        _lengthOf = clipLength ?? (_ => 1f);
    }

    public int PlayCount { get; private set; }
    public float MasterVolume { get; private set; } = 1f;

    public void Play(SoundSource source)
    {
        PlayCount++;
        _endsAt[source] = source.loop ? double.PositiveInfinity : _now() + _lengthOf(source.clip);
    }

    public void Stop(SoundSource source) => _endsAt.Remove(source);

    public bool IsPlaying(SoundSource source) => _endsAt.TryGetValue(source, out var end) && _now() < end;

    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update() { }
    public void Dispose() => _endsAt.Clear();
}
