using Busline.Engine.Core;

namespace Busline.Engine.Audio;

/// <summary>Global volume and the backend every sound source plays through.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameEngine _engine;
    private float _volume = 1f;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        Backend = new SilentAudioBackend(() => engine.Clock.UnscaledTime);
    }

    public IAudioBackend Backend { get; private set; }

    public void UseBackend(IAudioBackend backend)
    {
        Backend.Dispose();
        Backend = backend;
        Backend.SetMasterVolume(_volume);
    }

    /// <summary>Global volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Backend.SetMasterVolume(_volume);
        }
    }

    /// <summary>Plays the sound object of that name, found afresh each time; logs when the scene has none.</summary>
    public bool PlayObject(string objectName)
    {
        var obj = _engine.FindObject(objectName);
        var source = obj?.Get<SoundSource>();
        if (source == null)
        {
            _engine.Log.Error($"Sound object {objectName} is missing from scene {_engine.ActiveScene.Name}.");
            return false;
        }
        source.Play();
        return true;
    }

    public void Dispose() => Backend.Dispose();
}
