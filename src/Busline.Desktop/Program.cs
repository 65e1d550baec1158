using Busline.Desktop.Cli;

namespace Busline.Desktop;

public static class Program
{
    public static int Main(string[] args) => Dispatch(args, Console.Out, Console.Error);

    public static int Dispatch(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var o = CommandLine.Parse(args);
        if (o.Error != null)
        {
            errors.WriteLine($"busline: {o.Error}. See busline --help.");
            return CommandLine.Usage;
        }
        return o.Command switch
        {
            CommandKind.Help => WriteHelp(output),
            CommandKind.Play => PlayCommand.Run(o, output, errors),
            CommandKind.Check => CheckCommand.Run(output, errors),
            CommandKind.Bench => BenchCommand.Run(o, output, errors),
            CommandKind.Run => RunCommand.Run(o, output, errors),
            _ => CommandLine.Usage,
        };
    }

    private static int WriteHelp(TextWriter output)
    {
        output.WriteLine(CommandLine.Help);
        return CommandLine.Ok;
    }
}
