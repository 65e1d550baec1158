using System.Globalization;

namespace Busline.Game.Settings;

/// <summary>
/// One number the player can set: its key in the preference store, its range and step in the dialog, and
/// the default that plays the game as it always was. A toggle is a row from 0 to 1 in steps of 1.
/// </summary>
public sealed record SettingRow(string Key, string Label, float Min, float Max, float Step, float Default)
{
    public bool IsToggle => Min == 0f && Max == 1f && Step == 1f;

    /// <summary>The value in range, on the nearest step from the bottom.</summary>
    public float Fit(float value)
    {
        if (!float.IsFinite(value)) return Default;
        float v = Math.Clamp(value, Min, Max);
        float steps = MathF.Round((v - Min) / Step);
        return MathF.Min(Max, Min + steps * Step);
    }

    /// <summary>The value as the dialog shows it.</summary>
    public string Show(float value)
    {
        if (IsToggle) return value >= 0.5f ? "On" : "Off";
        if (Max <= 1f && Min >= 0f && Step < 1f) return (value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        return value.ToString(Step < 1f ? "0.0#" : "0", CultureInfo.InvariantCulture);
    }
}
