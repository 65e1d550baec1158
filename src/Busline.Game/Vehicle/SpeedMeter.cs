using System.Globalization;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Vehicle;

/// <summary>
/// The speedometer: three times the bus's speed as a whole number, and a needle turned −0.8° per shown unit
/// (with the default range). Reads the speed the driven bus reports every fixed step.
/// </summary>
public sealed class SpeedMeter : Component
{
    public float BusSpeed;
    /// <summary>Kept for the scenes; the needle starts at 0° whatever it says.</summary>
    public float minSpeed;
    public float maxSpeed = 100f;
    /// <summary>Kept for the scenes; nothing reads it.</summary>
    public float minangle = 75f;
    public float maxAngle = -160f;
    public float finalAngle;
    public UiText? busSpeedText;
    public Transform? needle;

    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        float reported = Prefs.GetFloat(PrefKeys.BusSpeed, 0f);
        BusSpeed = 3f * MathF.Abs(float.IsFinite(reported) ? reported : 0f);
        int whole = (int)MathF.Min(BusSpeed, int.MaxValue);
        if (busSpeedText != null && whole != _shown)
        {
            busSpeedText.text = whole.ToString(CultureInfo.InvariantCulture);
            _shown = whole;
        }
        finalAngle = BusSpeed / maxSpeed * maxAngle * 0.5f;
        if (needle != null) needle.LocalEulerAngles = new Vector3(0f, 0f, finalAngle);
    }
}
