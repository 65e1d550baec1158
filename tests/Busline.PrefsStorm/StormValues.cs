using Busline.Engine.Prefs;

namespace Busline.PrefsStorm;

/// <summary>The values of storm round n: every key derives from the counter, so a file mixing rounds shows.</summary>
public static class StormValues
{
    public const string CounterKey = "StormCounter";
    public const string FloatKey = "StormHalf";
    public const string TextKey = "StormText";
    public const string ShapeKey = "StormShape";
    public const string MirrorKey = "StormMirror";

    public static Dictionary<string, PrefValue> For(int n) => new(StringComparer.Ordinal)
    {
        [CounterKey] = PrefValue.Of(n),
        [FloatKey] = PrefValue.Of(n * 0.5f),
        [TextKey] = PrefValue.Of(Text(n)),
        [ShapeKey] = PrefValue.Of(n % 3 == 0 ? "round" : "square"),
        [MirrorKey] = PrefValue.Of(-n),
    };

    /// <summary>Grows and shrinks with the counter (0 to 300 characters) so the file length keeps changing.</summary>
    public static string Text(int n)
    {
        int length = (n * 37) % 301;
        return string.Create(length, n, static (span, seed) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)('a' + (seed + i) % 26);
        });
    }
}
