/*
 * Keeps a value within two bounds and reports it as a fraction of their span.
 */
using Busline.Engine.Core;

namespace Busline.Engine.UI;

/// <summary>A bar filled from the left by <see cref="value"/> between the bounds.</summary>
public sealed class UiProgressBar : UiGraphic
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;
    public Rgba fillColor = new(0.2f, 0.75f, 0.3f);

    public float value
    {
        get => _value;
        set
        {
            // Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are
            // ordered first.
            var lo = Math.Min(minValue, maxValue);
            var hi = Math.Max(minValue, maxValue);
            _value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        }
    }

    /// <summary>
    /// Equal bounds would divide by zero. Reversed bounds work: 2.5 between 10 and 0 gives 0.75.
    /// </summary>
    public float NormalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
}
