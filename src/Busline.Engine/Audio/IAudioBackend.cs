namespace Busline.Engine.Audio;

/// <summary>What actually makes the sound. Desktop plays through the sound card; headless keeps time only.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(SoundSource source);
    void Stop(SoundSource source);
    bool IsPlaying(SoundSource source);
    void SetMasterVolume(float volume);
    /// <summary>Called once a frame so streams can be fed.</summary>
    void Update();
}
