using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.Effects;

/// <summary>
/// The city's quiet bed: far traffic all the time, and birds that come up near greenery. The green places are
/// the objects whose names say tree, park or hedge, gathered once when the level starts; the birds' loudness
/// follows how near the camera is to the nearest of them.
/// </summary>
public sealed class CityAmbience : Component
{
    private const int MostSpots = 512;

    public SoundSource? traffic;
    public SoundSource? birds;
    public float trafficVolume = 0.28f;
    public float birdsVolume = 0.45f;
    /// <summary>Birds are heard within this distance of greenery, loudest at it.</summary>
    public float birdsRadius = 45f;

    private readonly List<System.Numerics.Vector3> _green = new();
    private CameraView? _camera;
    private float _birdLevel;

    public int GreenSpots => _green.Count;
    public float BirdLevel => _birdLevel;

    protected override void OnFirstRun()
    {
        _green.Clear();
        foreach (var obj in Engine.ActiveScene.Roots) Gather(obj.Transform);
        if (traffic != null) { traffic.loop = true; traffic.volume = trafficVolume; traffic.Play(); }
        if (birds != null) { birds.loop = true; birds.volume = 0f; birds.Play(); }
    }

    private void Gather(Transform t)
    {
        if (_green.Count >= MostSpots) return;
        var name = t.Object.Name;
        if (name.Contains("tree", StringComparison.OrdinalIgnoreCase) || name.Contains("park", StringComparison.OrdinalIgnoreCase) ||
            name.Contains("hedge", StringComparison.OrdinalIgnoreCase))
        {
            _green.Add(t.Position);
            return;   // a tree's own parts are not more trees
        }
        for (int i = 0; i < t.ChildCount; i++) Gather(t.Child(i));
    }

    protected override void OnFrame()
    {
        if (_camera is not { IsDestroyed: false, IsActiveAndEnabled: true }) _camera = null;
        if (_camera == null && Clock.FrameCount % 30 == 0) _camera = CameraView.Main(Engine);
        float want = 0f;
        if (_camera != null && _green.Count > 0)
        {
            var at = _camera.Transform.Position;
            float nearest = float.MaxValue;
            for (int i = 0; i < _green.Count; i++) nearest = MathF.Min(nearest, System.Numerics.Vector3.DistanceSquared(at, _green[i]));
            want = Math.Clamp(1f - MathF.Sqrt(nearest) / birdsRadius, 0f, 1f);
        }
        _birdLevel += (want - _birdLevel) * Math.Clamp(Clock.DeltaTime * 0.8f, 0f, 1f);
        if (birds != null) birds.volume = birdsVolume * _birdLevel;
    }
}
