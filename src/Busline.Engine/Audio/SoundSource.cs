using Busline.Engine.Core;

namespace Busline.Engine.Audio;

/// <summary>
/// Plays one clip from content/sounds (by file name without extension). Volume and pitch may change while
/// it plays; a spatial source is heard from where its object is, quieter with distance from the listener
/// (the main camera) and panned to its side.
/// </summary>
public sealed class SoundSource : Component
{
    public string clip = "";
    public bool loop;
    public bool playOnEnable;
    public float volume = 1f;
    /// <summary>Speed and pitch together; 1 plays the clip as recorded.</summary>
    public float pitch = 1f;
    public bool spatial;
    /// <summary>Music is heard at the music volume, everything else at the effects volume.</summary>
    public bool music;
    /// <summary>Full loudness up to this distance in metres.</summary>
    public float nearDistance = 6f;
    /// <summary>Silent from this distance on.</summary>
    public float farDistance = 80f;

    // What the backend was last told; kept here so the audio system's frame allocates nothing.
    internal float HeardVolume = float.NaN, HeardPitch = float.NaN, HeardPan = float.NaN;
    internal int PlayingIndex = -1;

    public bool IsPlaying => IsAttached && BoundEngine != null && Engine.Audio.Backend.IsPlaying(this);

    public void Play()
    {
        if (BoundEngine == null && IsAttached && Object.Engine == null) return;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (BoundEngine == null) return;
        Engine.Audio.Stop(this);
    }

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
