namespace Busline.Engine.Hosting;

/// <summary>The script itself is wrong (unknown command, missing argument, bad number): exit code 2.</summary>
public sealed class ScriptError : Exception
{
    public ScriptError(string message) : base(message) { }
}
