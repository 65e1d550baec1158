/*
 * Picks the bus once, on the first run, from the saved selection, then copies its ground position
 * and heading onto this object every frame; if the pick fails, the marker stays where it is.
 */
using Busline.Game.Foundation;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.Vehicle;

namespace Busline.Game.Objectives;

/// <summary>The bus marker: hovers at its own height over the chosen bus and points where the bus points.</summary>
public sealed class CarPointerScript : Component
{
    public SceneObject? CarsParent;
    public SceneObject? SelectedCar;

    protected override void OnFirstRun()
    {
        CarsParent = FindObject(ObjectNames.Cars);
        if (CarsParent == null)
        {
            Log.Error($"{this}: the scene has no object named Cars; the marker has no bus to follow.");
            return;
        }
        int n = Prefs.GetInt(PrefKeys.SelectedBus, 1);
        if (n < 1 || n > CarsParent.Transform.ChildCount)
        {
            Log.Error($"{this}: SelectedBus {n} is not a child of Cars; the marker has no bus to follow.");
            return;
        }
        // SelectedBus counts from 1 and children from 0, so bus 3 is child 2; the range check
        // above keeps the index valid.
        SelectedCar = CarsParent.Child(n - 1);
    }

    protected override void OnFrame()
    {
        if (SelectedCar == null || SelectedCar.IsDestroyed) return;
        var bus = SelectedCar.Transform;
        var p = bus.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        // Only yaw follows the bus; pitch is kept and roll is set to 90.
        Transform.EulerAngles = new Vector3(Transform.EulerAngles.X, bus.EulerAngles.Y, 90f);
    }
}
