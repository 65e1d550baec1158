using System.Runtime.InteropServices;
using Busline.Engine.Data;
using Busline.Fuzz;
using SharpFuzz;

// Busline.Fuzz                 : the fuzz target for afl-fuzz (out of process, one input per run of the action).
// Busline.Fuzz run FILE...     : a plain run of each input; prints what it did, exits 1 on a crash.
var plainRun = args.Length > 0 && args[0] == "run";
// An instrumented engine writes its branch counts to the fuzzer's shared memory; without the fuzzer that
// memory has to exist all the same, before the first engine call.
if (plainRun) unsafe { SharpFuzz.Common.Trace.SharedMem = (byte*)NativeMemory.AllocZeroed(1 << 16); }
var content = Environment.GetEnvironmentVariable("BUSLINE_CONTENT") ?? ContentPaths.FindRoot();
var work = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "busline-fuzz-" + Environment.ProcessId);
try
{
    if (plainRun)
    {
        var target = new LoaderTarget(content, work);
        int crashes = 0;
        foreach (var file in args.Skip(1))
        {
            try { Console.WriteLine($"{file}: {target.Run(File.ReadAllBytes(file))}"); }
            catch (Exception ex)
            {
                crashes++;
                Console.WriteLine($"{file}: CRASH {ex}");
            }
        }
        return crashes == 0 ? 0 : 1;
    }
    // Made on the first input, once the fuzzer's shared memory is in place.
    LoaderTarget? fuzzed = null;
    Fuzzer.OutOfProcess.Run(stream =>
    {
        fuzzed ??= new LoaderTarget(content, work);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        fuzzed.Run(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    });
    return 0;
}
finally
{
    try { Directory.Delete(work, recursive: true); }
    catch (IOException) { }
}
