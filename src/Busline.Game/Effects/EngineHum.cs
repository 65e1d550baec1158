using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;

namespace Busline.Game.Effects;

/// <summary>A traffic car's engine: a looped hum heard from the car, pitched and loudened by how fast it goes.</summary>
public sealed class EngineHum : Component
{
    public SoundSource? hum;
    public float volume = 0.5f;
    /// <summary>The speed, in m/s, at which the hum reaches its top note.</summary>
    public float topSpeed = 14f;

    private Vector3 _last;
    private bool _placed;
    private float _speed;

    public float Speed => _speed;

    protected override void OnEnabled()
    {
        hum ??= Get<SoundSource>();
        _placed = false;
        if (hum == null) return;
        hum.loop = true;
        hum.spatial = true;
        hum.volume = volume * 0.4f;
        hum.Play();
    }

    protected override void OnDisabled() => hum?.Stop();

    protected override void OnFrame()
    {
        var at = Transform.Position;
        float dt = Clock.DeltaTime;
        if (_placed && dt > 0f)
        {
            float now = Vector3.Distance(at, _last) / dt;
            if (now < topSpeed * 4f) _speed += (now - _speed) * Math.Clamp(dt * 3f, 0f, 1f);
        }
        _last = at;
        _placed = true;
        if (hum == null) return;
        float k = Math.Clamp(_speed / topSpeed, 0f, 1.2f);
        hum.pitch = 0.8f + 0.6f * k;
        hum.volume = volume * (0.4f + 0.6f * MathF.Min(k, 1f));
    }
}
