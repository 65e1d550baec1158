using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Kit.Vehicles;

namespace Busline.Game.Vehicle;

/// <summary>
/// The test track's driving panel: switches between the steer buttons and the steering wheel, works the doors
/// of the driven bus, and shows the
/// driven bus's name and speed (rewritten only when the shown value changes).
/// </summary>
public sealed class TestTrackPanel : Component
{
    public SceneObject? steerButtons;
    public SceneObject? steeringWheel;
    public UiText? speedText;
    public UiText? busText;
    public VehicleManager? manager;
    public bool useWheel;

    private int _shownSpeed = int.MinValue;
    private RaycastVehicle? _shownBus;

    protected override void OnFirstRun() => ApplyScheme();

    public void ToggleScheme()
    {
        useWheel = !useWheel;
        ApplyScheme();
    }

    private void ApplyScheme()
    {
        steerButtons?.SetActive(!useWheel);
        steeringWheel?.SetActive(useWheel);
        // Whatever steered last lets go when the scheme changes.
        if (manager?.m_commonInput is { } input) input.SetSteerInput(0f);
    }

    /// <summary>Opens or shuts the doors of the bus being driven.</summary>
    public void ToggleDoors() => manager?.m_currentVehicle?.Get<VehicleDoors>()?.ToggleDoors();

    protected override void OnFrame()
    {
        if (speedText != null)
        {
            int kmh = (int)MathF.Round(MathF.Abs(Prefs.GetFloat(RaycastVehicle.SpeedKey, 0f)) * 3.6f);
            if (kmh != _shownSpeed)
            {
                _shownSpeed = kmh;
                speedText.text = kmh + " km/h";
            }
        }
        var bus = manager?.m_currentVehicle;
        if (busText != null && bus != _shownBus)
        {
            _shownBus = bus;
            busText.text = bus == null ? "No bus" : $"Bus {manager!.m_currentVehicleIdx + 1}: {bus.Object.Name}";
        }
    }
}
