/*
 * Prints messages at or above a changeable minimum level to a text writer, standard error by
 * default.
 */
namespace Busline.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _out;
    public LogLevel MinimumLevel { get; set; }

    public ConsoleLogSink(TextWriter? writer = null, LogLevel minimum = LogLevel.Info)
    {
        _out = writer ?? Console.Error;
        MinimumLevel = minimum;
    }

    public void Write(LogLevel level, string message)
    {
        // Levels rank in enum order, Info, Warning, Error, so a minimum of Warning drops only
        // Info.
        if (level < MinimumLevel) return;
        _out.WriteLine(level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warn] " + message,
            _ => message,
        });
    }
}
