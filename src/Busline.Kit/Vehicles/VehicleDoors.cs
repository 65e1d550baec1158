/*
 * Slides a set of door objects between their resting places and an offset from them. OnCreated
 * gathers the transforms and records where each one rests; the open, close and toggle methods only
 * set the wanted state, and OnFrame moves one shared openness towards it and places the doors.
 * _doors and _closed match by index.
 */
using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Kit.Vehicles;

/// <summary>
/// Sliding doors: the child objects named "Door…" (or the <see cref="doors"/> list) slide by
/// <see cref="openOffset"/> (in their parent's axes) over <see cref="openTime"/> seconds when opened.
/// </summary>
public sealed class VehicleDoors : Component
{
    public SceneObject[] doors = Array.Empty<SceneObject>();
    public Vector3 openOffset = new(0.08f, 0f, -0.95f);
    public float openTime = 0.8f;

    private Transform[] _doors = Array.Empty<Transform>();
    private Vector3[] _closed = Array.Empty<Vector3>();
    private float _open;   // 0 closed .. 1 open
    private bool _wantOpen;

    public bool IsOpen => _open >= 1f;
    public bool IsClosed => _open <= 0f;
    public int DoorCount => _doors.Length;

    protected override void OnCreated()
    {
        var list = new List<Transform>();
        if (doors.Length > 0) { foreach (var d in doors) if (d != null) list.Add(d.Transform); }
        else Collect(Transform, list);
        _doors = list.ToArray();
        _closed = new Vector3[_doors.Length];
        for (int i = 0; i < _doors.Length; i++) _closed[i] = _doors[i].LocalPosition;

        static void Collect(Transform t, List<Transform> into)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.Child(i);
                // A match is not searched further, so a "Door…" nested inside a door just rides
                // along with its parent.
                if (c.Object.Name.StartsWith("Door", StringComparison.Ordinal)) into.Add(c);
                else Collect(c, into);
            }
        }
    }

    public void OpenDoors() => _wantOpen = true;
    public void CloseDoors() => _wantOpen = false;
    public void ToggleDoors() => _wantOpen = !_wantOpen;

    protected override void OnFrame()
    {
        float goal = _wantOpen ? 1f : 0f;
        if (_open == goal) return;
        float step = openTime > 0f ? Clock.DeltaTime / openTime : 1f;
        // With openTime 0.8 and frames of 0.1 s the step is 0.125, eight frames in all. The last
        // step lands exactly on the goal, which the equality test above relies on.
        _open = MathF.Abs(goal - _open) <= step ? goal : _open + MathF.CopySign(step, goal - _open);
        for (int i = 0; i < _doors.Length; i++)
            if (!_doors[i].Object.IsDestroyed) _doors[i].LocalPosition = _closed[i] + openOffset * _open;
    }
}
