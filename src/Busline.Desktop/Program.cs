/*
 * Turns the command line into one command's run, whose result becomes the process exit code. Main
 * only supplies the console's streams, so another caller of Dispatch can pass its own writers.
 */
using Busline.Desktop.Cli;
using Busline.Engine.Data;

namespace Busline.Desktop;

public static class Program
{
    public static int Main(string[] args) => Dispatch(args, Console.Out, Console.Error);

    public static int Dispatch(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var o = CommandLine.Parse(args);
        // A parse error ends here, before any command starts.
        if (o.Error != null)
        {
            errors.WriteLine($"busline: {o.Error}. See busline --help.");
            return CommandLine.Usage;
        }
        // Just the two exception types caught below become a one-line message and the failed code;
        // any other passes through Dispatch and Main unhandled.
        try
        {
            // A kind without its own arm returns the usage code and prints nothing.
            return o.Command switch
            {
                CommandKind.Help => WriteHelp(output),
                CommandKind.Play => PlayCommand.Run(o, output, errors),
                CommandKind.Check => CheckCommand.Run(o, output, errors),
                CommandKind.Bench => BenchCommand.Run(o, output, errors),
                CommandKind.Run => RunCommand.Run(o, output, errors),
                _ => CommandLine.Usage,
            };
        }
        catch (Exception ex) when (ex is DirectoryNotFoundException or SceneDataException)
        {
            // No content folder, or a build list that cannot be read: nothing to play.
            errors.WriteLine($"busline: {ex.Message}");
            return CommandLine.Failed;
        }
    }

    private static int WriteHelp(TextWriter output)
    {
        output.WriteLine(CommandLine.Help);
        return CommandLine.Ok;
    }
}
