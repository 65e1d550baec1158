/*
 * Asks the engine's audio backend to play, stop and report one clip, keeping no playing state
 * itself; turning the component off stops its sound.
 */
using Busline.Engine.Core;

namespace Busline.Engine.Audio;

/// <summary>Plays one clip from content/sounds (by file name without extension).</summary>
public sealed class SoundSource : Component
{
    public string clip = "";
    public bool loop;
    public bool playOnEnable;
    public float volume = 1f;

    public bool IsPlaying => IsAttached && BoundEngine != null && Engine.Audio.Backend.IsPlaying(this);

    public void Play()
    {
        // An attached object outside any engine stays silent here, because reading Engine would
        // throw.
        if (BoundEngine == null && IsAttached && Object.Engine == null) return;
        Engine.Audio.Backend.Play(this);
    }

    public void Stop()
    {
        if (BoundEngine == null) return;
        Engine.Audio.Backend.Stop(this);
    }

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
