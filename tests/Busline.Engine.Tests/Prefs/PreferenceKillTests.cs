/*
 * Checks that preferences survive the killing of the process that writes them. The test splits the
 * kills over one to four lanes, and each lane keeps a single file throughout, so a new writer
 * starts from whatever the last kill left. One pass starts a StormChild, waits for a random number
 * of reported flushes or a random start-up delay, stops it, and has ReadBack open the file and
 * return the round it holds. That round becomes the floor for the next pass and may not go down.
 * Inside StormChild a reader thread and the lane share the report counters under one lock.
 */
using System.Diagnostics;
using System.Globalization;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.PrefsStorm;
using Xunit.Abstractions;

namespace Busline.Engine.Tests.Prefs;

/// <summary>
/// Starts the storm writer (tests/Busline.PrefsStorm) again and again on the same file and kills it
/// (SIGKILL on Linux) at random moments, then reads what it left with a fresh backend. Every kill ends
/// a process; a few lanes run side by side, each on its own file, to keep the run short.
/// BUSLINE_SOAK_KILLS=N asks for N kills instead of the usual count.
/// </summary>
public sealed class PreferenceKillTests(ITestOutputHelper output)
{
    private const int Kills = 300;
    /// <summary>
    /// Each lane adds its own number to this seed, so the lanes draw different targets and delays.
    /// The draws repeat from run to run, but the exact moment of a kill still depends on process
    /// timing.
    /// </summary>
    private const int Seed = 20261223;
    private const int MostFlushesPerLife = 16;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Needs no lock: each lane fills its own instance, and they are summed only after all the
    /// lanes have finished.
    /// </summary>
    private sealed class Tally
    {
        public int Kills, KillsAfterAFlush, TempLeft, BackupTempLeft, AheadOfReport, Flushes;
        public double StartToFirstFlushMs;
        public void Add(Tally t)
        {
            StartToFirstFlushMs += t.StartToFirstFlushMs;
            Kills += t.Kills; KillsAfterAFlush += t.KillsAfterAFlush; TempLeft += t.TempLeft;
            BackupTempLeft += t.BackupTempLeft; AheadOfReport += t.AheadOfReport; Flushes += t.Flushes;
        }
    }

    [Fact]
    public async Task A_writer_killed_at_random_moments_always_leaves_a_readable_file_holding_every_flushed_value()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("BUSLINE_SOAK_KILLS"), out int soak) && soak > 0 ? soak : Kills;
        // Half the processors, because each lane also keeps a child process busy: 6 processors
        // give 3 lanes, 1 gives 0 and is raised to 1, and 16 are held to 4.
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var clock = Stopwatch.StartNew();

        var tallies = new Tally[lanes];
        var work = new Task[lanes];
        for (int lane = 0; lane < lanes; lane++)
        {
            // The lambda below needs its own copy, since the loop variable is shared by the
            // iterations and may have moved on before the task starts.
            int me = lane;
            // The first lanes take the remainder, so the shares add up to exactly the count asked
            // for: 302 kills over 4 lanes become 76, 76, 75 and 75.
            int share = kills / lanes + (me < kills % lanes ? 1 : 0);
            // A lane blocks on its child for most of its life, so LongRunning asks for a thread
            // outside the pool.
            work[me] = Task.Factory.StartNew(() => tallies[me] = RunLane(Seed + me, share), TaskCreationOptions.LongRunning);
        }
        await Task.WhenAll(work);

        var total = new Tally();
        foreach (var t in tallies) total.Add(t);
        // Only runs that reported a flush add to the sum, so they alone are the divisor; Max
        // avoids dividing by zero when there were none.
        double startup = total.StartToFirstFlushMs / Math.Max(1, total.KillsAfterAFlush);
        output.WriteLine($"{total.Kills} kills in {clock.Elapsed.TotalSeconds:F1} s over {lanes} lanes, {total.Flushes} flushes reported, " +
            $"{startup:F0} ms from start to the first flush on average; {total.KillsAfterAFlush} kills after at least one flush of that run; " +
            $"{total.AheadOfReport} files one round ahead of the last report (durable, killed before reporting it); " +
            $"{total.TempLeft} left prefs.json.tmp, {total.BackupTempLeft} left prefs.json.bak.tmp");
    }

    private static Tally RunLane(int seed, int kills)
    {
        var random = new Random(seed);
        var tally = new Tally();
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        int floor = 0; // the file can never hold an older round than this

        for (int i = 0; i < kills; i++)
        {
            string where = $"lane seed {seed}, kill {i + 1} of {kills}";
            // One pass in eight on average gets target 0 and is killed after a plain delay; the
            // others wait for 1 to 16 reports.
            int target = random.Next(0, 8) == 0 ? 0 : random.Next(1, MostFlushesPerLife + 1);
            int startupDelayMs = random.Next(0, 120);
            int extraMicros = random.Next(0, 3000);

            using var child = new StormChild(path);
            if (target == 0) Thread.Sleep(startupDelayMs); // somewhere in start-up, loading or the first write
            else if (!child.WaitForFlushes(target, Patience))
                Assert.Fail($"{where}: the writer reported {child.Flushes} of {target} flushes in {Patience.TotalSeconds} s. {child.Stop()}");
            Spin(extraMicros);
            // Must come before the counters are read: Stop joins the reader thread, so Flushes and
            // LastReported are final afterwards.
            string errors = child.Stop();

            Assert.True(errors.Length == 0, $"{where}: the writer wrote to its error stream: {errors}");
            Assert.False(child.DiedBeforeTheKill, $"{where}: the writer ended by itself (exit code {child.ExitCode})");
            int reported = child.LastReported;
            tally.Kills++;
            tally.Flushes += child.Flushes;
            if (child.Flushes > 0)
            {
                tally.KillsAfterAFlush++;
                tally.StartToFirstFlushMs += child.FirstFlushMs;
                // A writer has to carry on from the round in the file, so even its newest report
                // being at or below the floor means it started from older data.
                Assert.True(reported > floor, $"{where}: the writer reported round {reported}, but the file already held {floor}");
                floor = reported;
            }
            // Counted before ReadBack opens a backend on the same path, so the tally shows what
            // the kill itself left.
            if (File.Exists(path + ".tmp")) tally.TempLeft++;
            if (File.Exists(path + ".bak.tmp")) tally.BackupTempLeft++;

            int found = ReadBack(path, where);
            // With a floor of 12 the file may hold 12, or 13 if the kill fell between the write
            // and its report. Finding 11 means a flushed round was lost.
            Assert.True(found >= floor && found <= floor + 1,
                $"{where}: the file holds round {found}; the last durable round reported was {floor} (one more may have been durable but unreported)");
            if (found > floor) tally.AheadOfReport++;
            // An unreported round that was found counts as durable from here on, so the next pass
            // may not fall behind it.
            floor = found;
        }
        return tally;
    }

    /// <summary>Opens the file as the game would; returns its round after checking every key belongs to it.</summary>
    private static int ReadBack(string path, string where)
    {
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        IReadOnlyDictionary<string, PrefValue> values;
        using (var backend = new FilePreferenceBackend(path, log))
        {
            Assert.True(backend.CanSave, $"{where}: {backend.ReadOnlyReason}");
            values = backend.Load();
        }
        // Checked after the backend is disposed, so a line logged while closing fails the test as
        // well.
        Assert.True(lines.Count == 0, $"{where}: loading logged: {string.Join(" | ", lines.Lines)}");
        // The caller accepts this 0 only while its floor is still 0; an empty result after any
        // durable round fails there.
        if (values.Count == 0) return 0; // killed before the first round was written: the defaults
        Assert.True(values.TryGetValue(StormValues.CounterKey, out var counter) && counter.Kind == PrefKind.Int,
            $"{where}: no {StormValues.CounterKey} among {string.Join(", ", values.Keys)}");
        var expected = StormValues.For(counter.Int);
        // Equal counts plus a match for each expected key mean that the two sets are the same, so
        // a file mixing keys of two rounds, or carrying an extra one, is caught.
        Assert.True(expected.Count == values.Count && expected.All(kv => values.TryGetValue(kv.Key, out var v) && v == kv.Value),
            $"{where}: the keys of round {counter.Int} do not agree: {string.Join(", ", values.Select(kv => $"{kv.Key}={kv.Value}"))}");
        return counter.Int;
    }

    private static void Spin(int micros)
    {
        // Busy-waits because Thread.Sleep is too coarse for delays below a millisecond. The
        // product is a long; at 10,000,000 ticks a second, 1500 microseconds make 15,000 ticks.
        long until = Stopwatch.GetTimestamp() + micros * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    /// <summary>One run of the writer; its stdout is read on a thread of its own so no report is missed.</summary>
    private sealed class StormChild : IDisposable
    {
        private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Busline.PrefsStorm.dll");
        private readonly Process _process;
        private readonly Thread _reader;
        private readonly Task<string> _errors;
        /// <summary>
        /// Guards _flushes, _last and _firstFlushMs, which the reader thread writes and the lane
        /// reads; it is also pulsed when a report arrives.
        /// </summary>
        private readonly object _gate = new();
        private int _flushes;
        private int _last;
        /// <summary>
        /// Starts with the field initialisers, ahead of the constructor body, so the time to the
        /// first flush includes launching the process.
        /// </summary>
        private readonly Stopwatch _age = Stopwatch.StartNew();
        private double _firstFlushMs;

        public StormChild(string path)
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardInput = true, // held open until the kill: the writer stops when it closes
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Dll);
            psi.ArgumentList.Add(path);
            psi.Environment["DOTNET_TieredPGO"] = "0";
            psi.Environment["DOTNET_gcServer"] = "0";
            _process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the storm writer");
            // Drained from the start, because a child that fills an unread error pipe would block
            // on its next write.
            _errors = _process.StandardError.ReadToEndAsync();
            _reader = new Thread(ReadReports) { IsBackground = true, Name = "storm reports" };
            _reader.Start();
        }

        public int Flushes { get { lock (_gate) return _flushes; } }
        public int LastReported { get { lock (_gate) return _last; } }
        public bool DiedBeforeTheKill { get; private set; }
        public double FirstFlushMs { get { lock (_gate) return _firstFlushMs; } }
        public int ExitCode => _process.ExitCode;

        private void ReadReports()
        {
            var stdout = _process.StandardOutput;
            while (stdout.ReadLine() is { } line)
            {
                int n = int.Parse(line, CultureInfo.InvariantCulture);
                lock (_gate)
                {
                    // Has to run before the increment, as a count of zero is what marks the first
                    // report.
                    if (_flushes == 0) _firstFlushMs = _age.Elapsed.TotalMilliseconds;
                    _last = n;
                    _flushes++;
                    Monitor.PulseAll(_gate);
                }
            }
            // Output has ended, so a waiting lane is woken to look at the process again.
            lock (_gate) Monitor.PulseAll(_gate);
        }

        /// <summary>
        /// Returns true as soon as the count is reached, and false if the patience runs out or the
        /// process has exited first.
        /// </summary>
        public bool WaitForFlushes(int count, TimeSpan patience)
        {
            var deadline = Stopwatch.StartNew();
            lock (_gate)
            {
                while (_flushes < count)
                {
                    var left = patience - deadline.Elapsed;
                    if (left <= TimeSpan.Zero || _process.HasExited) return _flushes >= count;
                    // Wait gives up the lock so that the reader can record reports. The 50 ms cap
                    // is there because an exiting process does not pulse the gate by itself.
                    Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
                }
                return true;
            }
        }

        /// <summary>Kills the writer, waits for it and for the last of its output; returns what it wrote to stderr.</summary>
        public string Stop()
        {
            // Read before the kill, since afterwards HasExited is true either way and could not
            // tell the two endings apart.
            DiedBeforeTheKill = _process.HasExited;
            try { _process.Kill(); } catch (InvalidOperationException) { DiedBeforeTheKill = true; }
            _process.WaitForExit();
            // The reader ends when stdout closes, so joining it takes in reports still in the pipe
            // at the moment of the kill.
            _reader.Join();
            return _errors.Result;
        }

        public void Dispose()
        {
            // After a normal pass the writer is already gone; this stops one left running when
            // something threw before Stop.
            if (!_process.HasExited) Stop();
            _process.Dispose();
        }
    }
}
