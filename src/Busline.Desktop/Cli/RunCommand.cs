namespace Busline.Desktop.Cli;

/// <summary>`busline run SCRIPT [--headless] [--prefs FILE]`.</summary>
public static class RunCommand
{
    public static int Run(CliOptions o, TextWriter output, TextWriter errors)
    {
        errors.WriteLine("busline: the script runner is not part of this build yet.");
        return CommandLine.Failed;
    }
}
