/*
 * Ends a career level at the hotel once the bus has stood long enough in the trigger volume. The
 * trigger callbacks set and clear Isfinalparking, and OnFrame fills the meter only while that flag
 * is set. With the meter full, OnFrame holds the chosen bus and schedules ShowgameComplete, which
 * hands over to the scene's GameplayScript.
 */
using Busline.Game.Foundation;
using Busline.Engine.Data;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.LevelPlay;
using Busline.Game.Vehicle;
using Busline.Kit.Cameras;

namespace Busline.Game.Objectives;

/// <summary>
/// The hotel finale: the bus stands in the hotel's forecourt until the meter is full; then it is held still,
/// its turning part turns half a degree a frame, the controls go, and 6 s later the level is complete.
/// </summary>
public sealed class Hotelfinallparking : Component, ISceneCheck
{
    public const float FinaleSeconds = 6f;
    public const float TurnPerFrame = 0.5f;

    public UiImage? parkingimage;
    public bool Isfinalparking;
    public SceneObject? car1, car2, car3, car4, car5, car6;
    public SceneObject? car1com, car2com, car3com, car4com, car5com, car6com;

    /// <summary>
    /// Set when the completion call is scheduled and not cleared again here, so one finale
    /// schedules one call.
    /// </summary>
    private bool _finaleStarted;

    protected override void OnTriggerEnter(Collider other)
    {
        var first = other.Object.FindInChildren<Collider>(includeInactive: true);
        if (first == null || first.Object.Tag != Tags.SitCar) return;
        if (parkingimage != null) parkingimage.Enabled = true;
        Isfinalparking = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        Isfinalparking = false;
        if (parkingimage == null) return;
        parkingimage.fillAmount = 0f;
        parkingimage.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (parkingimage == null) return;
        // The meter gains the frame's seconds, so about one second of standing fills it: some 50
        // frames of 0.02 s.
        if (parkingimage.fillAmount < 1f && Isfinalparking) parkingimage.fillAmount += Clock.DeltaTime;
        // Everything below repeats each frame while the meter is full and the bus is inside, which
        // is what keeps the part turning.
        if (parkingimage.fillAmount < 1f || !Isfinalparking) return;

        int bus = Prefs.GetInt(PrefKeys.SelectedBus, 1);
        // A number outside 1 to 6 gives two nulls: no bus is held or turned, yet the level still
        // completes.
        var (car, turning) = bus switch
        {
            1 => (car1, car1com),
            2 => (car2, car2com),
            3 => (car3, car3com),
            4 => (car4, car4com),
            5 => (car5, car5com),
            6 => (car6, car6com),
            _ => (null, null),
        };
        var body = car?.Get<RigidBody>();
        if (body != null) body.isKinematic = true;
        if (turning != null)
        {
            var e = turning.Transform.EulerAngles;
            // The step is per frame, not per second: at 60 frames a second the part turns 30
            // degrees a second.
            turning.Transform.EulerAngles = new Vector3(e.X, e.Y + TurnPerFrame, e.Z);
        }
        var controller = FindOfType<GameplayScript>();
        if (controller != null) controller.HideGameButtons();
        else Log.Error($"{this}: the scene has no GameplayScript to end the level.");
        var camera = FindOfType<FollowCamera>();
        if (camera != null) camera.followVelocity = false;
        parkingimage.Enabled = false;
        Object.Child(StopNames.ParkingPath)?.SetActive(false);
        if (_finaleStarted) return;
        _finaleStarted = true;
        CallLater(nameof(ShowgameComplete), FinaleSeconds);
    }

    public void ShowgameComplete()
    {
        var controller = FindOfType<GameplayScript>();
        if (controller != null) controller.ShowGameComplete();
        else Log.Error($"{this}: the scene has no GameplayScript to end the level.");
    }

    /// <summary>
    /// Without parkingimage OnFrame returns at once, so the finale could not start.
    /// </summary>
    public void Check(SceneCheckContext ctx)
    {
        if (parkingimage == null) ctx.Report("needs parkingimage, the meter");
        if (Object.Child(StopNames.ParkingPath) == null) ctx.Report("needs a child named parking path");
        if (Get<Collider>() is not { isTrigger: true }) ctx.Report("needs a trigger collider, the forecourt");
    }
}
