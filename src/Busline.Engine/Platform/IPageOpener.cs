namespace Busline.Engine.Platform;

/// <summary>Shows an outside web page in the user's browser. Only ever handed an address that passed <see cref="OutsidePages.TryCheck"/>.</summary>
public interface IPageOpener
{
    void Open(Uri page);
}
