/*
 * Pairs a kind tag with one field per kind; each Of overload fills its own field and zeroes or
 * nulls the others.
 */
using System.Globalization;

namespace Busline.Engine.Prefs;

/// <summary>One stored value: a 32-bit int, a 32-bit float or a string.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);

    /// <summary>
    /// Invariant culture keeps the decimal point whatever the user's locale: -3.25f gives "-3.25",
    /// not "-3,25".
    /// </summary>
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}
