/*
 * Starts busline.dll from the test output folder under dotnet and returns its exit code with
 * stdout followed by stderr, or -1 after a timeout.
 */
using System.Diagnostics;

namespace Busline.Desktop.Tests;

/// <summary>Runs the built `busline` as a child process (its own window, its own environment).</summary>
public static class BuslineProcess
{
    public static (int Code, string Output) Run(string workingFolder, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingFolder,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "busline.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Read in the background while stdout is read here: a child that fills one pipe while the
        // parent waits on the other would block both.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, stdout + "\n(timed out)"); }
        return (p.ExitCode, stdout + stderr.Result);
    }
}
