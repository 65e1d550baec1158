/*
 * Drives one bus at a time from a roster indexed by child order. The first run builds the roster,
 * brakes every bus and selects the saved one; after that the keys step through it. SelectVehicle
 * is the path for each change: it releases the old bus through DisableVehicle, then hands over to
 * the new one through EnableVehicle, and both rely on SetupVehicleComponents to move the input and
 * telemetry. The index and the current vehicle are public state, which the driving panel reads to
 * name the bus.
 */
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Game.Foundation;
using Busline.Kit.Cameras;
using Busline.Kit.Vehicles;

namespace Busline.Game.Vehicle;

/// <summary>
/// The bus roster of a level: the children of "Cars" in order, of which the one under "SelectedBus" is
/// switched on, given the shared driving input and followed by the camera. The others stand braked.
/// Page Up / Page Down / Tab step through the roster on the desktop.
/// </summary>
public sealed class VehicleManager : Component, ISceneCheck
{

    public RaycastVehicle?[] vehicles = Array.Empty<RaycastVehicle?>();
    public int defaultVehicle;
    public Key previousVehicleKey = Key.PageUp;
    public Key nextVehicleKey = Key.PageDown;
    public Key alternateNextVehicleKey = Key.Tab;
    public FollowCamera? cameraController;
    /// <summary>
    /// When true, the shared input and telemetry serve the driven bus and its own are switched off.
    /// When false, or when there is no shared component, the bus's own are switched on and off
    /// instead.
    /// </summary>
    public bool overrideVehicleComponents = true;
    /// <summary>
    /// Index into vehicles, or -1 while nothing is selected. It can point at a null entry, in which
    /// case m_currentVehicle is null.
    /// </summary>
    public int m_currentVehicleIdx = -1;
    public RaycastVehicle? m_currentVehicle;
    public VehicleStandardInput? m_commonInput;
    public VehicleTelemetry? m_commonTelemetry;

    protected override void OnEnabled()
    {
        m_commonInput = Get<VehicleStandardInput>();
        m_commonTelemetry = Get<VehicleTelemetry>();
    }

    protected override void OnFirstRun()
    {
        AssignCars();
        // The saved number counts from 1, so 3 means index 2; with nothing saved the first bus is
        // taken.
        defaultVehicle = Prefs.GetInt(PrefKeys.SelectedBus, 1) - 1;
        for (int i = 0; i < vehicles.Length; i++) DisableVehicle(vehicles[i]);
        if (defaultVehicle >= 0 && defaultVehicle < vehicles.Length && vehicles[defaultVehicle] is { } chosen)
            chosen.Object.SetActive(true);
        SelectVehicle(defaultVehicle);
    }

    /// <summary>Fills the roster from the children of the object tagged "Cars", one entry per child.</summary>
    public void AssignCars()
    {
        var cars = FindWithTag(Tags.Cars);
        if (cars == null)
        {
            Log.Error("VehicleManager: the scene has no object tagged Cars; there is no bus to drive.");
            vehicles = Array.Empty<RaycastVehicle?>();
            return;
        }
        int n = cars.Transform.ChildCount;
        vehicles = new RaycastVehicle?[n];
        // A child without a RaycastVehicle leaves a null entry, so indexes still match the child
        // order that the saved number counts by.
        for (int i = 0; i < n; i++) vehicles[i] = cars.Child(i).Get<RaycastVehicle>();
    }

    /// <summary>
    /// An index past the end changes nothing; a negative one leaves no bus selected.
    /// </summary>
    public void SelectVehicle(int vehicleIdx)
    {
        if (vehicleIdx >= vehicles.Length) return;
        if (m_currentVehicle != null)
        {
            // Release comes before EnableVehicle because both write the same shared target: the
            // other way round, this call would clear the new bus's target.
            DisableVehicle(m_currentVehicle);
            m_currentVehicle = null;
        }
        if (vehicleIdx >= 0)
        {
            m_currentVehicle = vehicles[vehicleIdx];
            EnableVehicle(m_currentVehicle);
        }
        m_currentVehicleIdx = vehicleIdx;
    }

    public void SelectPreviousVehicle()
    {
        if (vehicles.Length == 0) return;
        int i = m_currentVehicleIdx - 1;
        // Wraps to the last bus, from index 0 and also from -1.
        SelectVehicle(i < 0 ? vehicles.Length - 1 : i);
    }

    public void SelectNextVehicle()
    {
        if (vehicles.Length == 0) return;
        int i = m_currentVehicleIdx + 1;
        SelectVehicle(i >= vehicles.Length ? 0 : i);
    }

    public void EnableVehicle(RaycastVehicle? vehicle)
    {
        if (vehicle == null) return;
        SetupVehicleComponents(vehicle, true);
        vehicle.reportSpeed = true;
        if (cameraController != null) cameraController.Follow(vehicle.Object);
    }

    public void DisableVehicle(RaycastVehicle? vehicle)
    {
        if (vehicle == null) return;
        SetupVehicleComponents(vehicle, false);
        // The input's fixed step returns early without a target, so these values hold until the
        // bus is driven again.
        vehicle.throttleInput = 0f;
        vehicle.brakeInput = 1f;
        // Only the driven bus reports its speed to the speed meter.
        vehicle.reportSpeed = false;
    }

    public void SetupVehicleComponents(RaycastVehicle vehicle, bool enabled)
    {
        var obj = vehicle.Object;
        var ownInput = obj.Get<VehicleStandardInput>();
        if (overrideVehicleComponents && m_commonInput != null)
        {
            // The bus's own input would write the same steer, throttle and brake values as the
            // shared one.
            if (ownInput != null && ownInput != m_commonInput) ownInput.Enabled = false;
            m_commonInput.Enabled = true;
            // The shared input stays enabled even without a target, as its fixed step puts out the
            // brake lights of the bus just left.
            m_commonInput.target = enabled ? vehicle : null;
        }
        else if (ownInput != null) ownInput.Enabled = enabled;

        var ownTelemetry = obj.Get<VehicleTelemetry>();
        if (overrideVehicleComponents && m_commonTelemetry != null)
        {
            if (ownTelemetry != null && ownTelemetry != m_commonTelemetry) ownTelemetry.Enabled = false;
            m_commonTelemetry.Enabled = true;
            m_commonTelemetry.target = enabled ? vehicle : null;
        }
        else if (ownTelemetry != null) ownTelemetry.Enabled = enabled;

        if (obj.Get<VehicleDamage>() is { } damage) damage.enableRepairKey = enabled;
    }

    public void Check(SceneCheckContext ctx)
    {
        var cars = ctx.RequireTag(Tags.Cars);
        if (cars == null) return;
        if (cars.Name != ObjectNames.Cars) ctx.Report($"the object tagged Cars is named {cars.Name}; other parts of the level find it by the name Cars");
        for (int i = 0; i < cars.Transform.ChildCount; i++)
        {
            var bus = cars.Child(i);
            if (bus.Get<RaycastVehicle>() == null) continue;
            var flare = bus.Child(ObjectNames.Body)?.Child(ObjectNames.BackLightFlare);
            // These are the two flares that VehicleStandardInput switches for braking; a missing
            // body or BackLightFlare also ends up here as null.
            if (flare?.Get<LensFlare>() == null || flare.Transform.ChildCount == 0 || flare.Child(0).Get<LensFlare>() == null)
                ctx.Report($"bus {i + 1} ({bus.Name}) needs body/BackLightFlare with a lens flare on it and on its first child (the brake lights)");
        }
        // The field is filled only in OnEnabled, so the object itself is searched too.
        if (m_commonInput == null && Object.Get<VehicleStandardInput>() == null)
            ctx.Report("needs a VehicleStandardInput on its own object (the shared driving input)");
    }

    protected override void OnFrame()
    {
        if (Input.IsDown(previousVehicleKey)) SelectPreviousVehicle();
        if (Input.IsDown(nextVehicleKey) || Input.IsDown(alternateNextVehicleKey)) SelectNextVehicle();
    }
}
