namespace Busline.Engine.Data;

/// <summary>One "name": value pair of a JSON object, with where its name starts.</summary>
public sealed class JsonMember
{
    public JsonMember(string name, int line, int column, JsonNode value)
    {
        Name = name;
        Line = line;
        Column = column;
        Value = value;
    }

    public string Name { get; }
    public int Line { get; }
    public int Column { get; }
    public JsonNode Value { get; }
}
