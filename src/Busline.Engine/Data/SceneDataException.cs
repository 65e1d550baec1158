namespace Busline.Engine.Data;

/// <summary>
/// A content file that cannot be used. The message has the form
/// <c>file:line:column: /Object/Path: what is wrong</c> (the path is left out where no object is involved).
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(SourceSpot where, string? objectPath, string problem)
        : base(Format(where, objectPath, problem))
    {
        Where = where;
        ObjectPath = objectPath;
        Problem = problem;
    }

    public SourceSpot Where { get; }
    public string? ObjectPath { get; }
    public string Problem { get; }

    public static string Format(SourceSpot where, string? objectPath, string problem) =>
        string.IsNullOrEmpty(objectPath) ? $"{where}: {problem}" : $"{where}: {objectPath}: {problem}";
}
