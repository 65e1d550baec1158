using Busline.Engine.Core;

namespace Busline.Engine.Tests.Data;

/// <summary>Counts how many of its kind came alive, to show when a loaded scene starts running.</summary>
public sealed class Counter : Component
{
    public static int Alive;

    protected internal override void OnCreated() => Alive++;
}
