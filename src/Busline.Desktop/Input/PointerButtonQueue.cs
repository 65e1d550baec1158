using System.Numerics;
using Busline.Engine.Input;

namespace Busline.Desktop.Input;

/// <summary>
/// Every press and release of the left mouse button, in order, as the window library reports them. The
/// button is otherwise sampled once a frame, which loses a click whose press and release fall inside one
/// frame; from this queue the engine gets one edge a frame, so a quick tap is pressed in one frame and
/// released in the next. With nothing queued the sampled state is followed.
/// </summary>
public sealed class PointerButtonQueue
{
    /// <summary>Edges kept at most; a flood beyond it (a stuck device) is dropped, the sampled state then wins.</summary>
    public const int Capacity = 64;

    private readonly Queue<(bool Down, Vector2 At)> _edges = new(Capacity);

    public int Count => _edges.Count;

    public void Push(bool down, Vector2 at)
    {
        if (_edges.Count < Capacity) _edges.Enqueue((down, at));
    }

    public void Clear() => _edges.Clear();

    /// <summary>Hands the engine the next edge, or the sampled button when none is waiting.</summary>
    public void Apply(InputState input, bool sampledDown, Vector2 pointer)
    {
        if (_edges.TryDequeue(out var edge))
        {
            if (edge.Down) { if (!input.PointerHeld) input.PointerDown(edge.At); }
            else if (input.PointerHeld) input.PointerUp(edge.At);
            return;
        }
        if (sampledDown) { if (!input.PointerHeld) input.PointerDown(pointer); }
        else if (input.PointerHeld) input.PointerUp(pointer);
    }
}
