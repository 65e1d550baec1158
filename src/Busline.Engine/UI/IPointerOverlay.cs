using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>Something drawn over the whole UI (an ad, a toast) that may take the pointer first.</summary>
public interface IPointerOverlay
{
    /// <summary>True when the overlay covers this point and takes the pointer away from the scene's UI.</summary>
    bool Covers(Vector2 screenPoint);
    void PointerDown(Vector2 screenPoint);
    void PointerUp(Vector2 screenPoint);
}
