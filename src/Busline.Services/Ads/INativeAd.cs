using Busline.Engine.Core;

namespace Busline.Services.Ads;

/// <summary>
/// The parts of a native ad that the game lays out itself. Registering the objects that show them lets the
/// network count views and taps on them.
/// </summary>
public interface INativeAd
{
    string Headline { get; }
    string Body { get; }
    string Advertiser { get; }
    string Store { get; }
    /// <summary>Texture names, as raw images take them.</summary>
    string IconTexture { get; }
    string AdChoicesLogoTexture { get; }

    bool RegisterIconObject(SceneObject obj);
    bool RegisterAdChoicesLogoObject(SceneObject obj);
    bool RegisterHeadlineObject(SceneObject obj);
    bool RegisterBodyObject(SceneObject obj);
}
