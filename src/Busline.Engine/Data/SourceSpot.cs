namespace Busline.Engine.Data;

/// <summary>A place in a content file: the relative file name and a 1-based line and column.</summary>
public readonly record struct SourceSpot(string File, int Line, int Column)
{
    public static SourceSpot Of(string file, JsonNode node) => new(file, node.Line, node.Column);
    public static SourceSpot Of(string file, JsonMember member) => new(file, member.Line, member.Column);

    public override string ToString() => $"{File}:{Line}:{Column}";
}
