using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Hosting;
using Busline.Engine.Scenes;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;

namespace Busline.Game.Tests.LevelPlay;

/// <summary>
/// The level fixtures of the real content, played headless, with small stand-ins for the scenes a level
/// leaves to (the main menu, the next levels), so that the leaving buttons can be followed to the end.
/// </summary>
internal static class LevelWorld
{
    public const string Career = "LevelFixture";
    public const string Free = "LevelFixtureFree";

    public const string UI = "/LevelUI";
    public const string Controls = UI + "/Canvas/HUD/Controls";
    public const string Start = UI + "/Canvas/Objective/Panel/Start";
    public const string Objective = UI + "/Canvas/Objective";
    public const string PauseButton = Controls + "/PauseButton";
    public const string PauseDialog = UI + "/Canvas/Pause";
    public const string Resume = PauseDialog + "/Panel/Resume";
    public const string PauseRestart = PauseDialog + "/Panel/Restart";
    public const string PauseHome = PauseDialog + "/Panel/Home";
    public const string ButtonsOption = PauseDialog + "/Panel/ButtonsOption";
    public const string SteeringOption = PauseDialog + "/Panel/SteeringOption";
    public const string Complete = UI + "/Canvas/LevelComplete";
    public const string Failed = UI + "/Canvas/LevelFailed";
    public const string Next = Complete + "/Panel/Next";
    public const string CompleteRestart = Complete + "/Panel/Restart";
    public const string CompleteHome = Complete + "/Panel/Home";
    public const string FailedRestart = Failed + "/Panel/Restart";
    public const string FailedHome = Failed + "/Panel/Home";
    public const string TimeText = UI + "/Canvas/HUD/Clock/TimeText";
    public const string Accelerator = Controls + "/Accelerator";

    /// <summary>Scenes the fixtures' buttons lead to, as empty stand-ins (added to the build list when it lacks them).</summary>
    public static readonly string[] Destinations = { SceneNames.MainMenu, "Level8", "Level2", "LevelStunt4", "LevelStunt2" };

    public static HeadlessHost Host()
    {
        var root = GameBoot.ContentRoot();
        var source = new CodeSceneSource(new FileSceneSource(root, GameBoot.Components()));
        var build = BuildListFile.Read(root).ToList();
        foreach (var name in Destinations)
        {
            source.Add(name, s => s.Create("Stand-in"));
            if (!build.Contains(name)) build.Add(name);
        }
        return new HeadlessHost(source, build);
    }

    /// <summary>Loads a fixture and runs its first frame (the controllers' first run): the objective dialog is up.</summary>
    public static HeadlessHost Level(this HeadlessHost host, string scene)
    {
        host.Load(scene);
        host.Step();
        return host;
    }

    /// <summary>Presses START on the objective dialog, through the pointer.</summary>
    public static HeadlessHost Started(this HeadlessHost host)
    {
        host.Click(Start);
        return host;
    }

    /// <summary>The level controller of the running fixture, whichever family it is.</summary>
    public static LevelController Controller(this HeadlessHost host) =>
        (LevelController?)host.Find(UI).Get<GameplayScript>() ?? host.Get<GameplayFreeModeScript>(UI);

    public static T Get<T>(this HeadlessHost host, string path) where T : Component =>
        host.Find(path).Get<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    public static bool Active(this HeadlessHost host, string path) => host.Find(path).ActiveInHierarchy;

    public static string Text(this HeadlessHost host, string path) => host.Get<Engine.UI.UiText>(path).text;

    /// <summary>Puts the real pointer down on a control and leaves it there.</summary>
    public static void Hold(this HeadlessHost host, string path)
    {
        var at = host.Engine.Ui.CenterOf(host.Find(path));
        host.Engine.Input.MovePointer(at);
        host.Engine.Input.PointerDown(at);
        host.Step();
    }

    public static void Release(this HeadlessHost host)
    {
        host.Engine.Input.PointerUp(host.Engine.Input.PointerPosition);
        host.Step();
    }

    /// <summary>Steps frames until the running scene is the one named (a load through the loading panel).</summary>
    public static bool ArrivesAt(this HeadlessHost host, string scene) => host.StepUntil(() => host.Scene.Name == scene, 300);
}
