/*
 * Writes real log files into a temporary folder and reads them back from disk. Each test closes
 * its sink before it reads, and the folder goes when the test ends.
 */
using Busline.Engine.Logging;

namespace Busline.Engine.Tests;

/// <summary>The log file beside the preferences: this run's lines, the previous run kept, a cap on its size.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's log files.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-log-");

    public void Dispose() => _dir.Delete(true);

    private string In(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void Each_run_starts_a_new_file_and_keeps_the_previous_one()
    {
        foreach (var run in new[] { "first", "second", "third" })
        {
            // Disposed at the end of each pass, so the file is closed before the next run starts.
            // The third start moves the second run to the previous file, and the first run is
            // gone.
            using var sink = FileLogSink.Start(_dir.FullName, out var problem)!;
            Assert.Null(problem);
            var log = new Log();
            log.AddSink(sink);
            log.Error($"{run} run");
        }
        var now = File.ReadAllLines(In(FileLogSink.FileName));
        var before = File.ReadAllLines(In(FileLogSink.PreviousFileName));
        Assert.EndsWith("Error   third run", Assert.Single(now));
        Assert.EndsWith("Error   second run", Assert.Single(before));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", now[0]);
    }

    [Fact]
    public void A_full_file_ends_with_one_note_and_takes_no_more_lines()
    {
        const long cap = 4096;
        using (var sink = FileLogSink.Start(_dir.FullName, out _, cap)!)
        {
            // Each line has at least 35 characters, so 1000 of them far exceed the 4096 bytes
            // allowed.
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, $"line {i} of a run that logs in a loop");
            Assert.True(sink.Stopped);
        }
        var lines = File.ReadAllLines(In(FileLogSink.FileName));
        Assert.Contains("reached 4096 bytes; later lines are not kept", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("line 999 "));
        // The closing note may pass the cap, hence the 200 bytes of slack.
        Assert.InRange(new FileInfo(In(FileLogSink.FileName)).Length, cap / 2, cap + 200);
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_is_reported_and_the_game_goes_on()
    {
        // A plain file holds the folder's name, so Start must return null with a reason instead of
        // throwing.
        File.WriteAllText(In("blocked"), "a file where the folder should be");
        Assert.Null(FileLogSink.Start(In("blocked"), out var problem));
        Assert.Contains("No log file is written", problem);
    }
}
