using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;
using Busline.Game.Tests.Vehicle;
using Busline.Game.Vehicle;
using Busline.Kit.Cameras;
using Busline.Kit.Vehicles;

namespace Busline.Game.Tests.Objectives;

/// <summary>
/// A small stunt course built in code: one bus with its stunt gear on flat ground, optionally a level
/// controller with its buttons and dialogs, and helpers to stand balls, barriers and volumes in its way.
/// The bus faces +Z from the origin.
/// </summary>
internal static class StuntFixture
{
    public const int LooseLayer = 5;

    /// <summary>One course scene "Level", started as if its objective dialog had been confirmed.</summary>
    public static HeadlessHost Course(Action<Scene, SceneObject> build, GameMode controller = GameMode.None, int target = 0) =>
        Courses(("Level", build, controller, target));

    /// <summary>Several course scenes in one build list; the first is loaded and started.</summary>
    public static HeadlessHost Courses(params (string Name, Action<Scene, SceneObject> Build, GameMode Controller, int Target)[] levels)
    {
        var host = HeadlessHost.ForCode(levels.Select(l => (l.Name, (Action<Scene>)(s => Base(s, l.Build, l.Controller, l.Target)))).ToArray());
        host.Prefs.SetInt(PrefKeys.SelectedBus, 1);
        host.Prefs.SetInt(PrefKeys.SelectedMode, (int)levels[0].Controller);   // a level is played in its own mode
        host.FrameTime = 0.02f;
        Start(host, levels[0].Name);
        return host;
    }

    /// <summary>Loads the course and confirms its objective dialog: time runs and the clock counts.</summary>
    public static void Start(HeadlessHost host, string name)
    {
        host.Load(name);
        host.Step();
        if (host.Engine.FindOfType<GameplayFreeModeScript>() is { } free) free.StartLevel();
        if (host.Engine.FindOfType<GameplayScript>() != null) GameplayScript.isGameStarted = true;
        host.Engine.Clock.TimeScale = 1f;
    }

    private static void Base(Scene s, Action<Scene, SceneObject> build, GameMode controller, int target)
    {
        var g = s.Create("Ground");
        g.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        g.Add<BoxCollider>().size = new Vector3(2000, 1, 2000);
        var cars = s.Create("Cars");
        cars.Tag = "Cars";
        var bus = VehicleFixture.Bus(cars, "Bus1", new Vector3(0, 0.2f, 0));
        bus.Get<RaycastVehicle>()!.groundLayers = ~(1 << LooseLayer);
        s.Create("Main Camera").Add<FollowCamera>();
        var manager = s.Create("VehicleManager");
        manager.Add<VehicleStandardInput>();
        manager.Add<VehicleManager>().cameraController = s.FindPath("/Main Camera")!.Get<FollowCamera>();
        var gear = VehicleFixture.Child(bus, "StuntGear", Vector3.Zero);
        gear.Add<StuntGear>();
        gear.Add<BoxCollider>();
        if (controller != GameMode.None) Controller(s, controller, target);
        build(s, gear);
    }

    /// <summary>A level controller of the family with what it drives: heads-up buttons, a real nitro button, both dialogs.</summary>
    private static void Controller(Scene s, GameMode mode, int target)
    {
        var ui = s.Create("LevelUI");
        SceneObject Part(string name, bool active = true)
        {
            var o = VehicleFixture.Child(ui, name, Vector3.Zero);
            o.SetActive(active);
            return o;
        }
        var buttons = new SceneObject?[] { Part("SteerLeft"), Part("SteerRight"), Part("Wheel"), Part("Accelerator") };
        LevelController c;
        if (mode == GameMode.Free)
        {
            var free = ui.Add<GameplayFreeModeScript>();
            free.scoress = target;
            free.ControlsBtn = Part("Controls");
            c = free;
        }
        else
        {
            var career = ui.Add<GameplayScript>();
            career.resetbutton = Part("ResetButton");
            career.ControllsBtn = Part("Controls");
            c = career;
        }
        c.GameButtons = buttons;
        c.LevelTime = 300f;
        c.GameCompleteDialog = Part("Complete", false);
        c.GameFailDialog = Part("Failed", false);
        foreach (var sound in new[] { "GPSound", "LevelCompleteSound", "LevelFailsound", "buttonclick" })
            Part(sound).Add<SoundSource>();

        var canvas = s.Create("Canvas");
        canvas.Add<UiCanvas>();
        var button = VehicleFixture.Child(canvas, "NitroButton", Vector3.Zero);
        var r = button.Add<UiRect>();
        r.position = new Vector2(400, 0);
        button.Add<UiImage>();
        var triggers = button.Add<UiPointerTriggers>();
        triggers.onDown.Add(new ClickBinding(c, nameof(LevelController.NitroButtonClickedDown)));
        triggers.onUp.Add(new ClickBinding(c, nameof(LevelController.NitroButtonClickedUp)));
        c.nitrobutton = button;
    }

    public static SceneObject Ball(Scene s, string name, Vector3 at)
    {
        var ball = s.Create(name);
        ball.Tag = Tags.Football;
        ball.Transform.LocalPosition = at;
        var rb = ball.Add<RigidBody>();
        rb.mass = 6f;
        rb.isKinematic = true;
        var solid = ball.Add<SphereCollider>();
        solid.radius = 0.6f;
        solid.layer = LooseLayer;
        var trigger = ball.Add<SphereCollider>();
        trigger.radius = 0.85f;
        trigger.isTrigger = true;
        return ball;
    }

    public static SceneObject Barrier(Scene s, string name, Vector3 at)
    {
        var barrier = s.Create(name);
        barrier.Tag = Tags.Barrier;
        barrier.Transform.LocalPosition = at;
        var rb = barrier.Add<RigidBody>();
        rb.mass = 45f;
        rb.isKinematic = true;
        var solid = barrier.Add<BoxCollider>();
        solid.size = new Vector3(2.2f, 1.1f, 0.35f);
        solid.layer = LooseLayer;
        var trigger = barrier.Add<BoxCollider>();
        trigger.size = new Vector3(2.6f, 1.5f, 1.1f);
        trigger.isTrigger = true;
        return barrier;
    }

    public static SceneObject Volume(Scene s, string name, string tag, Vector3 at, Vector3 size)
    {
        var v = s.Create(name);
        v.Tag = tag;
        v.Transform.LocalPosition = at;
        var box = v.Add<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return v;
    }

    public static RaycastVehicle Bus(this HeadlessHost host) => host.Vehicle(1);

    /// <summary>Holds the accelerator (through the shared input) and steps until the bus passes z or the frames run out.</summary>
    public static void DriveTo(this HeadlessHost host, float z, int maxFrames = 1500, float race = 1f)
    {
        var bus = host.Bus();
        host.SharedInput().SetRaceInput(race);
        host.StepUntil(() => bus.Transform.Position.Z > z, maxFrames);
        host.SharedInput().SetRaceInput(0f);
    }
}
