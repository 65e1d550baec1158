namespace Busline.Engine.UI;

/// <summary>Adds this frame's overlay items, bottom first, for a window of the given size.</summary>
public interface IOverlaySource
{
    void Emit(List<OverlayItem> into, int screenWidth, int screenHeight);
}
