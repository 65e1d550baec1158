namespace Busline.Engine.Audio;

/// <summary>What actually makes the sound. Desktop plays through the sound card; headless keeps time only.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(SoundSource source);
    void Stop(SoundSource source);
    bool IsPlaying(SoundSource source);
    void SetMasterVolume(float volume);
    /// <summary>
    /// The loudness (0..1), pitch (1 = as recorded) and pan (-1 left, 0 centre, +1 right) a playing source is
    /// heard at now. Told once when it starts and then only when something changed.
    /// </summary>
    void Apply(SoundSource source, float volume, float pitch, float pan);
    /// <summary>Called once a frame so streams can be fed.</summary>
    void Update();
}
