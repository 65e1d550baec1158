using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.PrefsStorm;

// Writes preferences as fast as it can until it is killed:
//   dotnet Busline.PrefsStorm.dll PATH
// Each round stores StormValues.For(n) (n one above the counter found on start), saves, waits until
// the file is durable, then prints n on a line of its own. Whatever the last printed n was, a file
// left by a kill must read back as that round or the one after it. It stops by itself when its
// standard input closes, so a test run that dies cannot leave it writing forever (a closed stdout
// does not stop it: writes to a broken pipe are dropped silently).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Busline.PrefsStorm PATH");
    return 2;
}

var log = new Log();
log.AddSink(new ConsoleLogSink(Console.Error));
var backend = new FilePreferenceBackend(args[0], log);
if (!backend.CanSave)
{
    Console.Error.WriteLine(backend.ReadOnlyReason);
    return 3;
}

new Thread(() =>
{
    var stdin = Console.OpenStandardInput();
    var sink = new byte[64];
    while (stdin.Read(sink, 0, sink.Length) > 0) { }
    Environment.Exit(5);
}) { IsBackground = true, Name = "stdin watch" }.Start();

var loaded = backend.Load();
int n = loaded.TryGetValue(StormValues.CounterKey, out var start) && start.Kind == PrefKind.Int ? start.Int : 0;
var stdout = Console.OpenStandardOutput();
var line = new byte[16];
while (true)
{
    n++;
    backend.Save(StormValues.For(n));
    backend.Flush();
    // Straight to the descriptor: the parent must see the line the moment it is durable.
    if (!n.TryFormat(line, out int length, default, System.Globalization.CultureInfo.InvariantCulture)) return 4;
    line[length++] = (byte)'\n';
    stdout.Write(line, 0, length);
}
