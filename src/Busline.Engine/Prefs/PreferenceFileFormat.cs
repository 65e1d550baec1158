using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Busline.Engine.Prefs;

/// <summary>
/// The preference file, version 1: UTF-8 JSON, keys sorted, one value per key tagged with its type.
/// <code>
/// {
///   "format": "busline-preferences",
///   "version": 1,
///   "values": {
///     "BusSpeed": { "float": -3.25 },
///     "GameOver": { "string": "Crash" },
///     "SelectedMode": { "int": 2 }
///   }
/// }
/// </code>
/// Floats are written in their shortest round-trip form, so every finite value (negative zero included)
/// reads back bit for bit; NaN and the infinities are written as the strings "NaN", "Infinity" and
/// "-Infinity" (every NaN reads back as the one standard NaN). A number that does not fit the type
/// (1.5 or 3e9 as an int, 1e39 as a float) makes the file damaged rather than being clamped.
/// Text that is not valid UTF-16 (an unpaired surrogate) is written as U+FFFD.
/// </summary>
internal static class PreferenceFileFormat
{
    public const string FormatName = "busline-preferences";
    public const int Version = 1;
    /// <summary>Larger than any real preference file by far; anything bigger is not ours.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // keeps accented and CJK text readable
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>Serialises the entries; sorts them by key in place.</summary>
    public static byte[] Serialize(KeyValuePair<string, PrefValue>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var (key, value) in entries)
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.Int:
                        w.WriteNumber("int", value.Int);
                        break;
                    case PrefKind.Float:
                        float f = value.Float;
                        if (float.IsFinite(f)) w.WriteNumber("float", f);
                        else w.WriteString("float", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("string", value.String ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a whole file; false with a short reason when it is not a valid version-1 file.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, out Dictionary<string, PrefValue> values, out string reason)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var span = bytes.Span;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.IsEmpty) { reason = "the file is empty"; return false; }
        if (bytes.Length > MaxFileBytes) { reason = $"the file is {bytes.Length} bytes, too large"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            reason = ReadRoot(doc.RootElement, values) ?? "";
            return reason.Length == 0;
        }
        catch (JsonException e)
        {
            reason = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            reason = "unreadable text: " + e.Message; // invalid UTF-8 inside a string, for one
        }
        values.Clear();
        return false;
    }

    private static string? ReadRoot(JsonElement root, Dictionary<string, PrefValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
        bool hasFormat = false, hasVersion = false, hasValues = false;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "format" when !hasFormat:
                    hasFormat = true;
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != FormatName)
                        return $"\"format\" is not \"{FormatName}\"";
                    break;
                case "version" when !hasVersion:
                    hasVersion = true;
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                        return "\"version\" is not a whole number";
                    if (v != Version) return $"version {v} is not supported (this build reads version {Version})";
                    break;
                case "values" when !hasValues:
                    hasValues = true;
                    if (p.Value.ValueKind != JsonValueKind.Object) return "\"values\" is not an object";
                    // Checked after the header so a wrong version is reported as such.
                    break;
                default:
                    return $"unexpected or repeated property \"{p.Name}\"";
            }
        }
        if (!hasFormat) return "\"format\" is missing";
        if (!hasVersion) return "\"version\" is missing";
        if (!hasValues) return "\"values\" is missing";
        foreach (var p in root.GetProperty("values").EnumerateObject())
        {
            var error = ReadValue(p.Value, out var value);
            if (error != null) return $"key \"{p.Name}\": {error}";
            if (!values.TryAdd(p.Name, value)) return $"key \"{p.Name}\" appears twice";
        }
        return null;
    }

    private static string? ReadValue(JsonElement e, out PrefValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return "not an object like {\"int\": 1}";
        int count = 0;
        JsonProperty only = default;
        foreach (var p in e.EnumerateObject()) { only = p; count++; }
        if (count != 1) return "needs exactly one of \"int\", \"float\", \"string\"";
        var v = only.Value;
        switch (only.Name)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return "not a 32-bit integer";
                value = PrefValue.Of(i);
                return null;
            case "float":
                if (v.ValueKind == JsonValueKind.String)
                {
                    var s = v.GetString();
                    float special = s switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
                    if (special == 0f) return "not a float";
                    value = PrefValue.Of(special);
                    return null;
                }
                if (v.ValueKind != JsonValueKind.Number
                    || !float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    || !float.IsFinite(f))
                    return "not a finite 32-bit float";
                value = PrefValue.Of(f);
                return null;
            case "string":
                if (v.ValueKind != JsonValueKind.String) return "not a string";
                value = PrefValue.Of(v.GetString()!);
                return null;
            default:
                return $"unknown type \"{only.Name}\"";
        }
    }
}
