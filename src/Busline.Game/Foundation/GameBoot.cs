using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Kit;
using Busline.Services;

namespace Busline.Game.Foundation;

/// <summary>
/// The one place that builds a game engine: registers every component assembly, finds the content folder,
/// reads the build list and wires the scene files in. The window, the script runner, the scene check and the
/// tests all start here.
/// </summary>
public static class GameBoot
{
    /// <summary>The component types of the engine, the kit, the services and the game.</summary>
    public static ComponentTypes Components() => new ComponentTypes()
        .Register(typeof(Component).Assembly)
        .Register(KitAssembly.Assembly)
        .Register(ServicesAssembly.Assembly)
        .Register(GameAssembly.Assembly);

    /// <summary>The content folder to use: the one given, or the one <see cref="ContentPaths"/> finds.</summary>
    public static string ContentRoot(string? contentRoot = null) =>
        contentRoot != null ? Path.GetFullPath(contentRoot) : ContentPaths.FindRoot();

    /// <summary>
    /// A game engine over the content's scene files and build list. No scene is loaded yet. Every class-wide
    /// instance and flag of the game starts again (<see cref="ClassWideState"/>), and the settings are read
    /// from this content folder.
    /// </summary>
    public static GameEngine Create(IPreferenceBackend prefs, Log log, string? contentRoot = null)
    {
        var root = ContentRoot(contentRoot);
        StartClassWideState(root);
        var buildList = BuildListFile.Read(root);
        var engine = new GameEngine(new PreferenceStore(prefs), new FileSceneSource(root, Components()), log);
        UnsavedProgressNotice.InstallIfNeeded(engine);
        engine.Scenes.SetBuildList(buildList);
        Settings.GameSettings.Of(engine);
        return engine;
    }

    /// <summary>A headless host over the real content, for tests and tools.</summary>
    public static HeadlessHost Headless(IPreferenceBackend? prefs = null, string? contentRoot = null)
    {
        var root = ContentRoot(contentRoot);
        StartClassWideState(root);
        var host = new HeadlessHost(new FileSceneSource(root, Components()), BuildListFile.Read(root), prefs);
        Settings.GameSettings.Of(host.Engine);
        return host;
    }

    private static void StartClassWideState(string contentRoot)
    {
        ClassWideState.Reset();
        MedaitionSetting.SettingsPath = Path.Combine(contentRoot, "settings.json");
    }

    /// <summary>Every problem of every scene in the build list, each checked in an engine booted as the game boots; empty when all is well.</summary>
    public static List<string> CheckScenes(string? contentRoot = null)
    {
        var root = ContentRoot(contentRoot);
        return SceneChecker.CheckAll(log => Create(new MemoryPreferenceBackend(), log, root));
    }
}
