using Busline.Engine.UI;

namespace Busline.Services.Ads;

/// <summary>Buttons an overlay draws, found by their label, so a script can press them through the real pointer.</summary>
public interface IOverlayButtons
{
    bool TryFindButton(string label, out UiRectangle rect);
}
