/*
 * Turns the physics settings of one bus into the figures, labels and bars of a garage panel.
 * Enabling the panel runs Fill, which reads the bus's vehicle and body, stores the converted
 * figures in the properties, then writes whichever labels and bars are set. Check applies the same
 * need for a vehicle and a body during a scene check.
 */
using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Kit.Vehicles;

namespace Busline.Game.Frontend;

/// <summary>
/// A garage information panel: the bus's name and the handling it really has, read from the bus's own
/// vehicle and body when the panel first shows, so the figures never drift from the driving.
/// </summary>
public sealed class BusInfoPanel : Component, ISceneCheck
{
    public SceneObject? bus;
    public string title = "";
    public UiText? nameText;
    public UiText? speedText;
    public UiText? powerText;
    public UiText? brakeText;
    public UiText? steerText;
    public UiText? weightText;
    public UiImage? speedBar;
    public UiImage? powerBar;
    public UiImage? brakeBar;
    public UiImage? steerBar;
    /// <summary>What a full bar stands for: km/h, kW, m/s² of braking, degrees of lock.</summary>
    public float fullSpeed = 120f;
    public float fullPower = 300f;
    public float fullBraking = 10f;
    public float fullSteer = 45f;

    /// <summary>
    /// These stay at zero until Fill succeeds, and hold unrounded values; only the labels round.
    /// </summary>
    public float TopSpeedKmh { get; private set; }
    public float PowerKw { get; private set; }
    public float Braking { get; private set; }
    public float SteerDegrees { get; private set; }
    public float Tonnes { get; private set; }

    protected override void OnEnabled() => Fill();

    /// <summary>
    /// Without a bus, vehicle or body it logs an error and returns before touching anything, so
    /// earlier figures and texts remain.
    /// </summary>
    public void Fill()
    {
        var vehicle = bus?.Get<RaycastVehicle>();
        var body = bus?.Get<RigidBody>();
        if (vehicle == null || body == null)
        {
            Log.Error($"BusInfoPanel on {Object.Path}: {(bus == null ? "no bus is set" : bus.Path + " has no vehicle or body")}.");
            return;
        }
        // Metres per second to km/h: 25 becomes 90, which fills 0.75 of a bar whose full value is
        // 120.
        TopSpeedKmh = vehicle.topSpeed * 3.6f;
        PowerKw = vehicle.enginePower / 1000f;
        // Deceleration is force over mass: 60000 N on 12000 kg gives 5 m/s². A mass of zero gives
        // 0 instead of a division by zero.
        Braking = body.mass > 0f ? vehicle.brakeForce / body.mass : 0f;
        SteerDegrees = vehicle.maxSteerAngle;
        Tonnes = body.mass / 1000f;
        // The invariant culture keeps the decimal point the same on every system.
        var c = CultureInfo.InvariantCulture;
        if (nameText != null) nameText.text = title;
        if (speedText != null) speedText.text = TopSpeedKmh.ToString("0", c) + " km/h";
        if (powerText != null) powerText.text = PowerKw.ToString("0", c) + " kW";
        if (brakeText != null) brakeText.text = Braking.ToString("0.0", c) + " m/s²";
        if (steerText != null) steerText.text = SteerDegrees.ToString("0", c) + "°";
        if (weightText != null) weightText.text = Tonnes.ToString("0.0", c) + " t";
        SetBar(speedBar, TopSpeedKmh, fullSpeed);
        SetBar(powerBar, PowerKw, fullPower);
        SetBar(brakeBar, Braking, fullBraking);
        SetBar(steerBar, SteerDegrees, fullSteer);
    }

    private static void SetBar(UiImage? bar, float value, float full)
    {
        // A full value of zero or less empties the bar instead of dividing by it.
        if (bar != null) bar.fillAmount = full > 0f ? value / full : 0f;
    }

    public void Check(SceneCheckContext ctx)
    {
        // Stops here when no bus is set, because the next line dereferences it.
        if (!ctx.RequireSet(bus, nameof(bus))) return;
        if (bus!.Get<RaycastVehicle>() == null || bus.Get<RigidBody>() == null) ctx.Report($"{bus.Path} is not a bus (no vehicle or body)");
    }
}
