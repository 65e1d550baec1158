using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Services.GameServices;

namespace Busline.Game.Services;

/// <summary>The achievement and leaderboard identifiers of this build, read once per engine from its content's settings.</summary>
public static class GameServicesIds
{
    public static GameServicesSettings Of(GameEngine engine)
    {
        if (engine.Service<GameServicesSettings>() is { } known) return known;
        var root = (engine.Scenes.Source as FileSceneSource)?.ContentRoot;
        var settings = root == null ? new GameServicesSettings() : GameServicesSettingsReader.ReadFile(Path.Combine(root, "settings.json"));
        engine.AddService(settings);
        return settings;
    }
}
