/*
 * Holds the single owner of the full screen; For creates the gate on first use and shares it as an
 * engine service.
 */
using Busline.Engine.Core;

namespace Busline.Services.Ads;

/// <summary>Only one full-screen ad covers the game at a time, whichever network shows it.</summary>
public sealed class FullScreenAdGate
{
    public object? Owner { get; private set; }
    public bool IsTaken => Owner != null;

    public static FullScreenAdGate For(GameEngine engine)
    {
        var g = engine.Service<FullScreenAdGate>();
        if (g == null) { g = new FullScreenAdGate(); engine.AddService(g); }
        return g;
    }

    public bool TryTake(object owner)
    {
        // The present owner may take it again; takes are not counted, so one Release frees it.
        if (Owner != null && !ReferenceEquals(Owner, owner)) return false;
        Owner = owner;
        return true;
    }

    public void Release(object owner)
    {
        if (ReferenceEquals(Owner, owner)) Owner = null;
    }
}
