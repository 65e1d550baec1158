using System.Globalization;

namespace Busline.Engine.Data;

/// <summary>
/// A JSON value with the 1-based line and character column where it starts, so every loader message can
/// point at the exact spot in the file.
/// </summary>
public sealed class JsonNode
{
    private static readonly IReadOnlyList<JsonNode> NoItems = System.Array.Empty<JsonNode>();
    private static readonly IReadOnlyList<JsonMember> NoMembers = System.Array.Empty<JsonMember>();

    private JsonNode(JsonKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public JsonKind Kind { get; }
    public int Line { get; }
    public int Column { get; }
    public bool BoolValue { get; private init; }
    public double NumberValue { get; private init; }
    public string? StringValue { get; private init; }
    public IReadOnlyList<JsonNode> Items { get; private init; } = NoItems;
    public IReadOnlyList<JsonMember> Members { get; private init; } = NoMembers;

    public bool IsNull => Kind == JsonKind.Null;

    public static JsonNode Null(int line, int column) => new(JsonKind.Null, line, column);
    public static JsonNode Bool(bool value, int line, int column) => new(JsonKind.Bool, line, column) { BoolValue = value };
    public static JsonNode Number(double value, int line, int column) => new(JsonKind.Number, line, column) { NumberValue = value };
    public static JsonNode String(string value, int line, int column) => new(JsonKind.String, line, column) { StringValue = value };
    public static JsonNode Array(List<JsonNode> items, int line, int column) => new(JsonKind.Array, line, column) { Items = items };
    public static JsonNode Object(List<JsonMember> members, int line, int column) => new(JsonKind.Object, line, column) { Members = members };

    /// <summary>The member of that name in an object, or null.</summary>
    public JsonMember? Member(string name)
    {
        var members = Members;
        for (int i = 0; i < members.Count; i++)
            if (members[i].Name == name) return members[i];
        return null;
    }

    /// <summary>A short description for messages: "a string", "an array", "the number 1.5".</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.Bool => BoolValue ? "true" : "false",
        JsonKind.Number => "the number " + NumberValue.ToString("R", CultureInfo.InvariantCulture),
        JsonKind.String => "the string \"" + StringValue + "\"",
        JsonKind.Array => $"an array of {Items.Count}",
        _ => "an object",
    };
}
