using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.Vehicle;

/// <summary>One line about the helicopter for its screen: parked, spinning up, flying at a height, or down.</summary>
public sealed class HelicopterStatus : Component
{
    public HelicopterVantor? helicopter;
    public UiText? text;

    private int _shownHeight = int.MinValue, _shownRotor = int.MinValue, _shownState = -1;

    // The lines change several times a second while the rotor spins up and the helicopter climbs: made once,
    // for every percentage and every height up to the ceiling, so showing them allocates nothing.
    private readonly string[] _rotorLines = new string[101];
    private readonly string[] _heightLines = new string[(int)HelicopterVantor.Ceiling + 1];

    protected override void OnFirstRun()
    {
        for (int i = 0; i < _rotorLines.Length; i++) _rotorLines[i] = RotorLine(i);
        for (int i = 0; i < _heightLines.Length; i++) _heightLines[i] = HeightLine(i);
    }

    private static string RotorLine(int rotor) => string.Create(CultureInfo.InvariantCulture, $"Rotor spinning up: {rotor} %");
    private static string HeightLine(int height) => string.Create(CultureInfo.InvariantCulture, $"Flying at {height} m");

    protected override void OnFrame()
    {
        if (helicopter == null || text == null) return;
        int state = helicopter.CanHelicopterfly ? 2 : helicopter.IsEngineStarted ? 1 : helicopter.IsSoundPlaying ? 3 : 0;
        int height = (int)MathF.Round(helicopter.Transform.Position.Y);
        int rotor = (int)MathF.Min(100f, helicopter.rotation_value / HelicopterVantor.FlyingRotorSpeed * 100f);
        if (state == _shownState && height == _shownHeight && rotor == _shownRotor) return;
        _shownState = state; _shownHeight = height; _shownRotor = rotor;
        text.text = state switch
        {
            0 => "Parked. Press START or H to start the engine.",
            1 => (uint)rotor < (uint)_rotorLines.Length ? _rotorLines[rotor] : RotorLine(rotor),
            2 => (uint)height < (uint)_heightLines.Length ? _heightLines[height] : HeightLine(height),
            _ => "Crashed! Restart to fly again.",
        };
    }
}
