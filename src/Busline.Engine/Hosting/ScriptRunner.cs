using System.Text;
using Busline.Engine.Core;
using Busline.Engine.Logging;

namespace Busline.Engine.Hosting;

/// <summary>
/// Automation scripts: one command a line, '#' starts a comment. Every frame is 1/60 s, headless or in a
/// window, so both runs of a script do the same thing. The whole script is checked before it runs; a
/// wrong script exits 2 without running, a failed expectation makes the run exit 1 (later lines still run).
/// The commands are rows (<see cref="ScriptCommandRow"/>): the built-in ones, then any the caller adds.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Durations in scripts are turned into frame counts by dividing by this, so 60 frames make one
    /// second.
    /// </summary>
    public const float FrameTime = 1f / 60f;

    private readonly IFrameDriver _driver;
    private readonly List<ScriptCommandRow> _rows = new();
    private int _logStart;

    private sealed record Parsed(ScriptCommand Command, ScriptCommandRow Row);

    public ScriptRunner(GameEngine engine, IFrameDriver driver, TextWriter transcript, MemoryLogSink log, IEnumerable<ScriptCommandRow>? commands = null)
    {
        Engine = engine;
        _driver = driver;
        Transcript = transcript;
        LogLines = log;
        _rows.AddRange(ScriptCommands.BuiltIn);
        if (commands != null) foreach (var row in commands) Add(row);
    }

    public GameEngine Engine { get; }
    public TextWriter Transcript { get; }
    public MemoryLogSink LogLines { get; }
    public bool IsWindowed => _driver.IsWindowed;

    /// <summary>Where the log stood when the script began.</summary>
    public int LogStart => _logStart;

    /// <summary>The pointer was pressed by a <c>down</c> line and not released yet.</summary>
    public bool PointerDownByScript { get; set; }

    /// <summary>Every command this runner knows, built-in ones first.</summary>
    public IReadOnlyList<ScriptCommandRow> Commands => _rows;

    /// <summary>Adds a command, or replaces the one of the same word.</summary>
    public void Add(ScriptCommandRow row)
    {
        int at = _rows.FindIndex(r => r.Name == row.Name);
        if (at >= 0) _rows[at] = row;
        else _rows.Add(row);
    }

    /// <summary>Runs one frame of the script clock (commands use this).</summary>
    public void Frame() => _driver.RunFrame(FrameTime);

    /// <summary>
    /// Zero or a negative count runs no frame.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public bool Screenshot(string file, out string? error) => _driver.Screenshot(file, out error);

    public int Run(string scriptText, string fileName)
    {
        List<Parsed> commands;
        try { commands = ParseRows(scriptText); }
        catch (ScriptError e)
        {
            Transcript.WriteLine($"{fileName}: {e.Message}");
            return 2;
        }
        _logStart = LogLines.Count;
        // a script starts at the first scene of the build list unless something already runs
        if (Engine.Scenes.ActiveIndex < 0 && Engine.Scenes.BuildList.Count > 0 && !Engine.LoadNow(Engine.Scenes.BuildList[0]))
            Transcript.WriteLine($"{fileName}: the first scene, {Engine.Scenes.BuildList[0]}, did not load (see the log)");
        int failed = 0;
        foreach (var (c, row) in commands)
        {
            string? failure;
            try { failure = row.Run!(this, c); }
            catch (ScriptError e) { failure = e.Message; }
            catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message}"; }
            if (failure == null) Transcript.WriteLine($"[{c.Line}] {c.Text}: ok");
            else
            {
                failed++;
                Transcript.WriteLine($"[{c.Line}] {c.Text}: FAIL: {failure.Replace("\n", "\\n")}");
            }
        }
        Transcript.WriteLine($"{commands.Count - failed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Checks a whole script; throws <see cref="ScriptError"/> naming the first wrong line.</summary>
    public List<ScriptCommand> Parse(string text) => ParseRows(text).Select(p => p.Command).ToList();

    private List<Parsed> ParseRows(string text)
    {
        var list = new List<Parsed>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var (args, quoted) = Tokenize(lines[i], i + 1);
            if (args.Count == 0) continue;
            if (quoted[0] || _rows.Find(r => r.Name == args[0]) is not { } row)
                throw new ScriptError($"line {i + 1}: unknown command '{args[0]}' (see busline --help)");
            try { list.Add(Pick(row, "", lines[i].Trim(), i + 1, args, quoted, 0)); }
            catch (ScriptError e) { throw new ScriptError($"line {i + 1}: {e.Message}"); }
        }
        return list;
    }

    // The row for a line: the command's own, or the choice its next word picks, and so on down.
    private Parsed Pick(ScriptCommandRow row, string above, string text, int line, List<string> args, List<bool> quoted, int at)
    {
        int count = args.Count - at - 1;
        if (row.Choices != null)
        {
            var names = string.Join(", ", row.Choices.Select(c => c.Name));
            if (count < 1) throw new ScriptError($"usage: {above}{row.Name} {string.Join("|", row.Choices.Select(c => c.Name))} ...");
            var word = args[at + 1];
            var choice = quoted[at + 1] ? null : row.Choices.FirstOrDefault(c => c.Name == word);
            if (choice == null) throw new ScriptError($"{above}{row.Name} what? '{word}' ({names})");
            return Pick(choice, above + row.Name + " ", text, line, args, quoted, at + 1);
        }
        if (count < row.MinArgs || count > row.MaxArgs) throw new ScriptError($"usage: {row.Usage(above)}");
        var cmd = new ScriptCommand(line, text, (above + row.Name).Trim(), args.Skip(at + 1).ToList(), quoted.Skip(at + 1).ToList());
        row.Check?.Invoke(this, cmd);
        return new Parsed(cmd, row);
    }

    /// <summary>
    /// Splits a line into words, with a parallel list telling which were quoted. For example, click
    /// "Play \"now\"" # go yields the words click and Play "now", flagged false and true. The flag
    /// matters later, since a quoted target means a label and an unquoted one a path or name.
    /// </summary>
    private static (List<string>, List<bool>) Tokenize(string line, int lineNo)
    {
        var args = new List<string>();
        var quoted = new List<bool>();
        int i = 0;
        while (i < line.Length)
        {
            var ch = line[i];
            if (char.IsWhiteSpace(ch)) { i++; continue; }
            // Tested only where a word would start, so a#b stays one word and a '#' inside quotes
            // is plain text.
            if (ch == '#') break;
            if (ch == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    // Recognised escapes are \", \\ and \n, the last giving a line feed. Any other
                    // backslash is kept as it stands, so "a\tb" holds a backslash and a t.
                    if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\' or 'n')
                    {
                        sb.Append(line[i + 1] == 'n' ? '\n' : line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (line[i] == '"') { closed = true; i++; break; }
                    sb.Append(line[i++]);
                }
                if (!closed) throw new ScriptError($"line {lineNo}: unclosed quote");
                // An empty pair of quotes still adds an argument, which lets a script compare with
                // empty text or set an empty string.
                args.Add(sb.ToString());
                quoted.Add(true);
                continue;
            }
            // An unquoted word runs to the next white space; quotes and '#' inside it are ordinary
            // characters.
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            args.Add(line[start..i]);
            quoted.Add(false);
        }
        return (args, quoted);
    }
}
