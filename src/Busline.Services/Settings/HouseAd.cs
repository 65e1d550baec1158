using Busline.Engine.Core;

namespace Busline.Services.Settings;

/// <summary>One of our own creatives that the local ad networks fill their slots with.</summary>
public sealed class HouseAd
{
    public string headline = "";
    public string advertiser = "";
    public string store = "";
    public string body = "";
    public string callToAction = "";
    /// <summary>Texture names as the renderer resolves them (content/textures).</summary>
    public string icon = "";
    public string adChoicesLogo = "";
    public Rgba background = new(0.1f, 0.2f, 0.4f);
    public Rgba accent = new(1f, 0.75f, 0.1f);
    public Rgba textColor = Rgba.White;
}
