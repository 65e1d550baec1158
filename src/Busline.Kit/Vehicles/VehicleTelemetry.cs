using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Kit.Vehicles;

/// <summary>
/// A small readout of the vehicle it serves (speed, wheels on the ground, steering, inputs) for testing the
/// handling, shown in the corner while <see cref="show"/> is set; the toggle key switches it.
/// </summary>
public sealed class VehicleTelemetry : Component
{
    public RaycastVehicle? target;
    public bool show;
    public Key toggleKey = Key.F3;

    private string _text = "";
    private int _lastKey = int.MinValue;

    public string Text => _text;

    protected override void OnEnabled()
    {
        target ??= Get<RaycastVehicle>();
    }

    protected override void OnFrame()
    {
        if (Input.IsDown(toggleKey)) show = !show;
        if (target == null || !show) return;
        // Rebuild the line only when what it shows has changed (tenths of m/s, wheels, steering degrees).
        int key = HashCode.Combine((int)MathF.Round(target.Speed * 10f), target.WheelsOnGround, (int)target.SteerAngle,
            (int)(target.throttleInput * 10f), (int)(target.brakeInput * 10f));
        if (key == _lastKey) return;
        _lastKey = key;
        _text = $"{target.Speed * 3.6f:F1} km/h  wheels {target.WheelsOnGround}/{target.WheelCount}  steer {target.SteerAngle:F0}°  throttle {target.throttleInput:F1}  brake {target.brakeInput:F1}";
    }

    protected override void OnImmediateGui(ImmediateGui gui)
    {
        if (!show || target == null) return;
        gui.Label(new UiRectangle(10, 10, 700, 28), _text);
    }
}
