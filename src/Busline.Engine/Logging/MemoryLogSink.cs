namespace Busline.Engine.Logging;

/// <summary>Keeps every line in memory, for tests and for script expectations.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }

    public int Count { get { lock (_gate) return _lines.Count; } }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.Select(l => l.Message).ToList(); }
    }

    public IReadOnlyList<string> LinesAt(LogLevel level)
    {
        lock (_gate) return _lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    /// <summary>True when a line equal to <paramref name="message"/> was written at or after index <paramref name="from"/>.</summary>
    public bool Contains(string message, int from = 0)
    {
        lock (_gate)
        {
            for (int i = Math.Max(0, from); i < _lines.Count; i++)
                if (_lines[i].Message == message) return true;
            return false;
        }
    }

    public bool Any(Func<string, bool> match)
    {
        lock (_gate) return _lines.Any(l => match(l.Message));
    }

    public void Clear() { lock (_gate) _lines.Clear(); }

    /// <summary>Writes every kept line, with its level, to another sink (lines logged before that sink existed).</summary>
    public void ReplayTo(ILogSink sink)
    {
        List<(LogLevel Level, string Message)> lines;
        lock (_gate) lines = _lines.ToList();
        foreach (var (level, message) in lines) sink.Write(level, message);
    }
}
