using System.Text;

namespace Busline.Engine.Logging;

/// <summary>
/// The log file a player can send with a bug report: "busline.log" beside the preference file, each line with
/// its time and level. The previous run's file is kept as "busline.previous.log"; a file that reaches the size
/// cap gets one closing note and no more lines, so a run that logs in a loop cannot fill the disk. A file that
/// cannot be written (full disk, no permission) is given up quietly: the game never stops for its log.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "busline.log";
    public const string PreviousFileName = "busline.previous.log";
    public const long DefaultCap = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly long _cap;
    private StreamWriter? _writer;
    private long _written;

    private FileLogSink(StreamWriter writer, string path, long cap)
    {
        _writer = writer;
        Path = path;
        _cap = cap;
    }

    /// <summary>Where the lines go.</summary>
    public string Path { get; }

    /// <summary>True once the cap was reached or the file failed: later lines are dropped.</summary>
    public bool Stopped { get { lock (_gate) return _writer == null; } }

    /// <summary>
    /// Starts a new log in <paramref name="folder"/>, keeping the last run's as the previous one. Null, with
    /// why, when the folder cannot take it.
    /// </summary>
    public static FileLogSink? Start(string folder, out string? problem, long cap = DefaultCap)
    {
        problem = null;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, path, cap);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"No log file is written: {path} cannot be opened ({ex.Message}).";
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}";
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            try
            {
                if (_written + bytes > _cap)
                {
                    _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LogLevel.Warning,-7} The log file reached {Size(_cap)}; later lines are not kept.");
                    Close();
                    return;
                }
                _writer.WriteLine(line);
                _written += bytes;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Close();
            }
        }
    }

    private static string Size(long bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }
}
