using Busline.Game.Foundation;
using Busline.Engine.Data;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Kit.Vehicles;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.LevelPlay;
using Busline.Kit.Paths;
using Busline.Engine.Rendering;

namespace Busline.Game.Objectives;

/// <summary>
/// What an intermediate stop and the last stop share: the parking meter that fills while the bus stands in
/// the stop's box, the take-over that snaps and freezes every bus under "Cars" on the stop, and the start of
/// a passenger's walk.
/// </summary>
public abstract class StopBase : Component, ISceneCheck
{
    public bool isInParkingPosition;
    public bool isReadyTostartParking;
    public UiImage? parkingImage;
    public SceneObject? MainCamera;
    public SceneObject? ParkingCamera;
    public SceneObject[] Buses = Array.Empty<SceneObject>();

    // one bus can reach into the box with more than one collider
    private int _inside;

    protected abstract int Arrived { get; set; }
    protected abstract bool Boarded { get; }

    protected override void OnFirstRun()
    {
        var cars = FindObject(ObjectNames.Cars);
        if (cars == null) Log.Error($"{this}: the scene has no object named Cars; there is no bus to park.");
        else
        {
            Buses = new SceneObject[cars.Transform.ChildCount];
            for (int i = 0; i < Buses.Length; i++) Buses[i] = cars.Child(i);
        }
        Arrived = 0;
        isInParkingPosition = false;
        isReadyTostartParking = false;
        ResetBoarding();
        _inside = 0;
    }

    protected abstract void ResetBoarding();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;
        _inside++;
        isInParkingPosition = true;
        if (parkingImage != null) parkingImage.Object.SetActive(true);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;
        if (_inside > 0) _inside--;
        if (_inside > 0) return;
        isInParkingPosition = false;
        if (parkingImage != null)
        {
            parkingImage.fillAmount = 0f;
            parkingImage.Object.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (isInParkingPosition && parkingImage != null)
        {
            // the meter fills in one second of level time
            if (parkingImage.fillAmount < 1f && !isReadyTostartParking) parkingImage.fillAmount += Clock.DeltaTime;
            else if (!isReadyTostartParking) ActivateParking();
        }
        if (Arrived == 1 && !Boarded) DriveBusAgain();
    }

    public abstract void ActivateParking();
    public abstract void DriveBusAgain();
    public abstract void DoorOpenButtonClicked();

    /// <summary>The meter empties; every bus is put on the stop at its own height and frozen; the parking camera takes over.</summary>
    protected void TakeOver()
    {
        if (parkingImage != null) parkingImage.fillAmount = 0f;
        isReadyTostartParking = true;
        Settings.Captions.Say(Engine, "[Stop reached]");
        var at = Transform.Position;
        var turn = Transform.Rotation;
        foreach (var bus in Buses)
        {
            if (bus == null || bus.IsDestroyed) continue;
            var t = bus.Transform;
            t.SetPositionAndRotation(new Vector3(at.X, t.Position.Y, at.Z), turn);
            var body = bus.Get<RigidBody>();
            if (body != null) body.isKinematic = true;
        }
        MainCamera?.SetActive(false);
        ParkingCamera?.SetActive(true);
    }

    /// <summary>Hides the stop's bay marking (child 0) and its arrow.</summary>
    protected void HideMarkers()
    {
        if (Transform.ChildCount > 0) Object.Child(0).SetActive(false);
        Object.Child(StopNames.Arrow)?.SetActive(false);
    }

    /// <summary>Every bus moves again, with its doors shut, and the driving camera comes back.</summary>
    protected void LetGo()
    {
        SetDoors(open: false);
        MainCamera?.SetActive(true);
        ParkingCamera?.SetActive(false);
        foreach (var bus in Buses)
        {
            if (bus == null || bus.IsDestroyed) continue;
            var body = bus.Get<RigidBody>();
            if (body != null) body.isKinematic = false;
        }
    }

    private void SetDoors(bool open)
    {
        foreach (var bus in Buses)
        {
            if (bus == null || bus.IsDestroyed || !bus.ActiveInHierarchy || bus.Get<VehicleDoors>() is not { } doors) continue;
            if (open) doors.OpenDoors(); else doors.CloseDoors();
        }
    }

    /// <summary>Child 0 of the stop's "Characters" starts walking its path into the bus.</summary>
    protected void StartWalker()
    {
        var group = Object.Child(StopNames.Characters);
        if (group == null || group.Transform.ChildCount == 0)
        {
            Log.Error($"{this}: the stop has no child Characters with a passenger in it.");
            return;
        }
        SetDoors(open: true);   // the passenger gets on through open doors, to the chime
        var walker = group.Child(0);
        var follower = walker.Get<WaypointFollower>();
        if (follower != null) follower.Enabled = true;
        else Log.Error($"{this}: {walker.Path} has no WaypointFollower to walk with.");
        walker.Get<PoseAnimator>()?.SetBool(StopNames.Walk, true);
    }

    protected GameplayScript? Controller()
    {
        var c = FindOfType<GameplayScript>();
        if (c == null) Log.Error($"{this}: the scene has no GameplayScript to end the level.");
        return c;
    }

    public virtual void Check(SceneCheckContext ctx)
    {
        if (parkingImage == null) ctx.Report("needs parkingImage, the parking meter");
        if (MainCamera == null || ParkingCamera == null) ctx.Report("needs MainCamera and ParkingCamera");
        var group = Object.Child(StopNames.Characters);
        if (group == null || group.Transform.ChildCount == 0) ctx.Report("needs a child Characters holding the passenger(s)");
        else if (group.Child(0).Get<WaypointFollower>() is not { } f) ctx.Report("Characters/0 needs a WaypointFollower");
        else if (f.Enabled) ctx.Report("Characters/0's WaypointFollower must start switched off");
        if (Object.Child(StopNames.Arrow) == null) ctx.Report("needs a child named arrow");
        var collider = Get<Collider>();
        if (collider == null || !collider.isTrigger) ctx.Report("needs a trigger collider, the stop's box");
    }
}
