/*
 * Checks the driven bus's signed speed against an inclusive range: the row ties the command to
 * Validate, which rejects bad bounds, and Run, which parses them again and compares.
 */
using System.Globalization;
using Busline.Engine.Hosting;

namespace Busline.Game.Vehicle;

/// <summary><c>busspeed MIN MAX</c>: the driven bus's speed is between MIN and MAX metres a second (negative: backwards).</summary>
public static class BusSpeedCommand
{
    public static readonly ScriptCommandRow Row = new("busspeed", "MIN MAX",
        "the driven bus's speed is between MIN and MAX m/s", 2, 2, Run, Validate);

    private static void Validate(ScriptRunner r, ScriptCommand c)
    {
        if (!TryNumber(c.Args[0], out var lo) || !TryNumber(c.Args[1], out var hi) || lo > hi)
            throw new ScriptError($"busspeed takes two numbers, the lower first, not '{c.Args[0]} {c.Args[1]}'");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine; NaN is refused because
    /// it would slip past the lo &gt; hi test.
    /// </summary>
    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static string? Run(ScriptRunner r, ScriptCommand c)
    {
        // The parse results are ignored, so this relies on Validate having accepted both
        // arguments.
        TryNumber(c.Args[0], out var lo);
        TryNumber(c.Args[1], out var hi);
        var bus = r.Engine.FindOfType<VehicleStandardInput>()?.target;
        if (bus == null) return "no bus is driven in this scene";
        float speed = bus.Speed;
        // Null means in range; with -3 -1, a speed of -2 gives null and 2 gives "speed is 2.00
        // m/s".
        return speed >= lo && speed <= hi ? null : string.Create(CultureInfo.InvariantCulture, $"speed is {speed:0.00} m/s");
    }
}
