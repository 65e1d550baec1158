using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Engine.Audio;

/// <summary>
/// Global volume, the backend every sound source plays through, and the sources playing now. Once a frame,
/// after the frame's hooks have moved everything, it works out how loud, how high and from which side each
/// playing source is heard, and tells the backend only what changed.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    // Changes smaller than these are not worth a call into the sound library.
    private const float VolumeStep = 0.004f, PitchStep = 0.002f, PanStep = 0.01f;

    private readonly GameEngine _engine;
    private readonly List<SoundSource> _playing = new();
    private float _volume = 1f;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        Backend = new SilentAudioBackend(() => engine.Clock.UnscaledTime);
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>Sources started and not yet known to have ended.</summary>
    public int PlayingCount => _playing.Count;

    public void UseBackend(IAudioBackend backend)
    {
        Backend.Dispose();
        Backend = backend;
        Backend.SetMasterVolume(_volume * _master);
        for (int i = 0; i < _playing.Count; i++) _playing[i].PlayingIndex = -1;
        _playing.Clear();
    }

    /// <summary>Global volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Backend.SetMasterVolume(_volume * _master);
        }
    }

    /// <summary>The player's master volume 0..1: the backend plays at the global volume times this.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Unit(value);
            Backend.SetMasterVolume(_volume * _master);
        }
    }

    /// <summary>The player's volume of music sources 0..1, under the global volume.</summary>
    public float MusicVolume { get => _music; set => _music = Unit(value); }
    /// <summary>The player's volume of every other source 0..1, under the global volume.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Unit(value); }
    private float _music = 1f, _effects = 1f, _master = 1f;

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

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

    /// <summary>Raised as each sound starts (captions listen here).</summary>
    public event Action<SoundSource>? Started;

    internal void Play(SoundSource source)
    {
        Backend.Play(source);
        if (Started != null)
        {
            try { Started(source); }
            catch (Exception ex) { _engine.ReportFailure(GameEngine.NameOf(Started), "sound start", ex); }
        }
        Work(source, Listener(), out var volume, out var pitch, out var pan);
        volume *= source.music ? _music : _effects;
        Tell(source, volume, pitch, pan);
        if (source.PlayingIndex < 0)
        {
            source.PlayingIndex = _playing.Count;
            _playing.Add(source);
        }
    }

    internal void Stop(SoundSource source)
    {
        Backend.Stop(source);
        Forget(source);
    }

    /// <summary>Once a frame: follow every playing source's volume, pitch and place.</summary>
    public void Update()
    {
        if (_playing.Count == 0) return;
        var listener = Listener();
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || !s.IsAttached) { Backend.Stop(s); Forget(s); continue; }
            if (!Backend.IsPlaying(s)) { Forget(s); continue; }
            Work(s, listener, out var volume, out var pitch, out var pan);
            volume *= s.music ? _music : _effects;
            if (MathF.Abs(volume - s.HeardVolume) > VolumeStep || MathF.Abs(pitch - s.HeardPitch) > PitchStep ||
                MathF.Abs(pan - s.HeardPan) > PanStep || (volume == 0f) != (s.HeardVolume == 0f))
                Tell(s, volume, pitch, pan);
        }
    }

    private void Tell(SoundSource s, float volume, float pitch, float pan)
    {
        s.HeardVolume = volume; s.HeardPitch = pitch; s.HeardPan = pan;
        Backend.Apply(s, volume, pitch, pan);
    }

    private void Forget(SoundSource s)
    {
        int i = s.PlayingIndex;
        if (i < 0 || i >= _playing.Count || _playing[i] != s) { s.PlayingIndex = -1; return; }
        int last = _playing.Count - 1;
        _playing[i] = _playing[last];
        _playing[i].PlayingIndex = i;
        _playing.RemoveAt(last);
        s.PlayingIndex = -1;
        s.HeardVolume = s.HeardPitch = s.HeardPan = float.NaN;
    }

    private CameraView? _listener;
    private Scene? _listenerScene;
    private long _listenerLookedAt = long.MinValue;

    /// <summary>
    /// The main camera, looked up again only when the scene changes or it goes away (a search walks the whole
    /// scene); a scene without a camera, such as a menu, is asked again once a second.
    /// </summary>
    private Transform? Listener()
    {
        var scene = _engine.ActiveScene;
        long frame = _engine.Clock.FrameCount;
        if (_listener is { IsDestroyed: false, IsActiveAndEnabled: true } c && _listenerScene == scene) return c.Transform;
        if (_listener == null && _listenerScene == scene && frame - _listenerLookedAt < 60) return null;
        _listener = CameraView.Main(_engine);
        _listenerScene = scene;
        _listenerLookedAt = frame;
        return _listener?.Transform;
    }

    /// <summary>
    /// Loudness falls as near/distance beyond the near distance and fades out over the last quarter before the
    /// far distance; the pan is the sideways share of the direction from the listener.
    /// </summary>
    public static void Work(SoundSource s, Transform? listener, out float volume, out float pitch, out float pan)
    {
        volume = float.IsFinite(s.volume) ? Math.Clamp(s.volume, 0f, 1f) : 0f;
        pitch = float.IsFinite(s.pitch) ? Math.Clamp(s.pitch, 0.05f, 4f) : 1f;
        pan = 0f;
        if (!s.spatial || listener == null || !s.IsAttached) return;
        var to = s.Transform.Position - listener.Position;
        float d = to.Length();
        float near = MathF.Max(0.1f, s.nearDistance), far = MathF.Max(near + 0.1f, s.farDistance);
        float fall = near / MathF.Max(d, near);
        float edge = Math.Clamp((far - d) / (0.25f * far), 0f, 1f);
        volume *= fall * edge;
        if (d > 0.01f)
        {
            float side = Vector3.Dot(to, listener.Right) / MathF.Max(d, near);
            pan = Math.Clamp(side, -1f, 1f) * 0.85f;
        }
    }

    public void Dispose() => Backend.Dispose();
}
