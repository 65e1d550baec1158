using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>A pointer event in window pixels.</summary>
public readonly record struct PointerEventInfo(Vector2 Position, Vector2 Delta);
