using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;

namespace Busline.Game.Effects;

/// <summary>A step every stride of ground the object covers, heard from where it walks.</summary>
public sealed class Footsteps : Component
{
    public SoundSource? step;
    public float stride = 0.75f;
    public float volume = 0.5f;

    private Vector3 _last;
    private float _walked;
    private bool _placed;
    private int _count;

    public int Steps => _count;

    protected override void OnEnabled()
    {
        step ??= Get<SoundSource>();
        _placed = false;
    }

    protected override void OnFrame()
    {
        var at = Transform.Position;
        if (!_placed) { _last = at; _placed = true; return; }
        var d = at - _last;
        _last = at;
        float flat = new Vector2(d.X, d.Z).Length();
        if (flat > stride * 4f) { _walked = 0f; return; }   // a jump to a new place is no walk
        _walked += flat;
        if (_walked < stride || step == null) return;
        _walked -= stride;
        _count++;
        // each foot a little different
        step.pitch = (_count & 1) == 0 ? 1f : 0.92f;
        step.volume = volume;
        step.spatial = true;
        step.Play();
    }
}
