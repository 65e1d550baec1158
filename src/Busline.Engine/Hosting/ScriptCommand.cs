namespace Busline.Engine.Hosting;

/// <summary>One parsed script line: the command word and its arguments (quotes removed, but remembered).</summary>
public sealed record ScriptCommand(int Line, string Text, string Name, IReadOnlyList<string> Args, IReadOnlyList<bool> Quoted);
