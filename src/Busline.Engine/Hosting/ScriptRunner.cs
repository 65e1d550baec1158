using System.Globalization;
using System.Numerics;
using System.Text;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Engine.UI;

namespace Busline.Engine.Hosting;

/// <summary>
/// Automation scripts: one command a line, '#' starts a comment. Every frame is 1/60 s, headless or in a
/// window, so both runs of a script do the same thing. The whole script is checked before it runs; a
/// wrong script exits 2 without running, a failed expectation makes the run exit 1 (later lines still run).
/// </summary>
public sealed class ScriptRunner
{
    public const float FrameTime = 1f / 60f;

    private readonly GameEngine _engine;
    private readonly IFrameDriver _driver;
    private readonly TextWriter _out;
    private readonly MemoryLogSink _log;
    private readonly Dictionary<string, CommandSpec> _commands = new(StringComparer.Ordinal);
    private int _logStart;
    private bool _pointerDownByScript;

    private sealed record CommandSpec(int MinArgs, int MaxArgs, string Usage, Func<ScriptCommand, string?> Run, Action<ScriptCommand>? Validate);

    public ScriptRunner(GameEngine engine, IFrameDriver driver, TextWriter transcript, MemoryLogSink log)
    {
        _engine = engine;
        _driver = driver;
        _out = transcript;
        _log = log;
        RegisterBuiltIns();
    }

    /// <summary>
    /// Adds a command. <paramref name="run"/> returns null when it passed, or why it failed;
    /// <paramref name="validate"/> throws <see cref="ScriptError"/> for a wrong line before anything runs.
    /// </summary>
    public void AddCommand(string name, int minArgs, int maxArgs, string usage, Func<ScriptCommand, string?> run, Action<ScriptCommand>? validate = null) =>
        _commands[name] = new CommandSpec(minArgs, maxArgs, usage, run, validate);

    public IEnumerable<string> Usages => _commands.Values.Select(c => c.Usage);

    /// <summary>Runs one frame of the script clock (commands use this).</summary>
    public void Frame() => _driver.RunFrame(FrameTime);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public int Run(string scriptText, string fileName)
    {
        List<ScriptCommand> commands;
        try { commands = Parse(scriptText); }
        catch (ScriptError e)
        {
            _out.WriteLine($"{fileName}: {e.Message}");
            return 2;
        }
        _logStart = _log.Count;
        // a script starts at the first scene of the build list unless something already runs
        if (_engine.Scenes.ActiveIndex < 0 && _engine.Scenes.BuildList.Count > 0 && !_engine.LoadNow(_engine.Scenes.BuildList[0]))
            _out.WriteLine($"{fileName}: the first scene, {_engine.Scenes.BuildList[0]}, did not load (see the log)");
        int failed = 0;
        foreach (var c in commands)
        {
            string? failure;
            try { failure = _commands[c.Name].Run(c); }
            catch (ScriptError e) { failure = e.Message; }
            catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message}"; }
            if (failure == null) _out.WriteLine($"[{c.Line}] {c.Text}: ok");
            else
            {
                failed++;
                _out.WriteLine($"[{c.Line}] {c.Text}: FAIL: {failure.Replace("\n", "\\n")}");
            }
        }
        _out.WriteLine($"{commands.Count - failed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    public List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var (args, quoted) = Tokenize(lines[i], i + 1);
            if (args.Count == 0) continue;
            var name = args[0];
            if (quoted[0] || !_commands.TryGetValue(name, out var entry))
                throw new ScriptError($"line {i + 1}: unknown command '{name}' (see busline --help)");
            args.RemoveAt(0);
            quoted.RemoveAt(0);
            if (args.Count < entry.MinArgs || args.Count > entry.MaxArgs)
                throw new ScriptError($"line {i + 1}: usage: {entry.Usage}");
            var cmd = new ScriptCommand(i + 1, lines[i].Trim(), name, args, quoted);
            try { entry.Validate?.Invoke(cmd); }
            catch (ScriptError e) { throw new ScriptError($"line {i + 1}: {e.Message}"); }
            list.Add(cmd);
        }
        return list;
    }

    private static (List<string>, List<bool>) Tokenize(string line, int lineNo)
    {
        var args = new List<string>();
        var quoted = new List<bool>();
        int i = 0;
        while (i < line.Length)
        {
            var ch = line[i];
            if (char.IsWhiteSpace(ch)) { i++; continue; }
            if (ch == '#') break;
            if (ch == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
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
                args.Add(sb.ToString());
                quoted.Add(true);
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            args.Add(line[start..i]);
            quoted.Add(false);
        }
        return (args, quoted);
    }

    // ---- built-in commands ---------------------------------------------------------------------------------

    private void RegisterBuiltIns()
    {
        AddCommand("scene", 1, 1, "scene NAME", c =>
        {
            var name = c.Args[0];
            if (_engine.Scenes.IndexOf(name) < 0) return $"scene {name} is not in the build list";
            if (!_engine.LoadNow(name)) return $"scene {name} did not load (see the log)";
            Frame();
            return null;
        }, c =>
        {
            // a scene the build list lacks can never load: the script is wrong, not the game
            var build = _engine.Scenes.BuildList;
            if (build.Count > 0 && _engine.Scenes.IndexOf(c.Args[0]) < 0)
                throw new ScriptError($"scene {c.Args[0]} is not in the build list ({string.Join(", ", build)})");
        });
        AddCommand("frames", 1, 1, "frames N", c => { Frames(Int(c, 0)); return null; }, c => NonNegativeInt(c, 0));
        AddCommand("wait", 1, 1, "wait SECONDS", c => { Frames((int)MathF.Round(Number(c, 0) / FrameTime)); return null; }, c => NonNegative(c, 0));
        AddCommand("click", 1, 1, "click TARGET", c => Click(Target(c)));
        AddCommand("down", 1, 1, "down TARGET", c => PointerOn(Target(c), down: true));
        AddCommand("up", 1, 1, "up TARGET", c => PointerOn(Target(c), down: false));
        AddCommand("drag", 3, 3, "drag TARGET DX DY", c => Drag(Target(c), Number(c, 1), Number(c, 2)), c => { Number(c, 1); Number(c, 2); });
        AddCommand("key", 1, 1, "key NAME", c =>
        {
            var k = KeyOf(c.Args[0]);
            _engine.Input.Press(k);
            Frame();
            _engine.Input.Release(k);
            return null;
        }, c => KeyOf(c.Args[0]));
        AddCommand("hold", 2, 2, "hold NAME SECONDS", c =>
        {
            var k = KeyOf(c.Args[0]);
            _engine.Input.Press(k);
            Frames(Math.Max(1, (int)MathF.Round(Number(c, 1) / FrameTime)));
            _engine.Input.Release(k);
            return null;
        }, c => { KeyOf(c.Args[0]); NonNegative(c, 1); });
        AddCommand("pref", 4, 4, "pref set KEY int|float|string VALUE", c =>
        {
            var key = c.Args[1];
            switch (c.Args[2])
            {
                case "int": _engine.Prefs.SetInt(key, int.Parse(c.Args[3], CultureInfo.InvariantCulture)); break;
                case "float": _engine.Prefs.SetFloat(key, float.Parse(c.Args[3], CultureInfo.InvariantCulture)); break;
                default: _engine.Prefs.SetString(key, c.Args[3]); break;
            }
            return null;
        }, c =>
        {
            if (c.Args[0] != "set") throw new ScriptError("usage: pref set KEY int|float|string VALUE");
            switch (c.Args[2])
            {
                case "int": if (!int.TryParse(c.Args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) throw new ScriptError($"'{c.Args[3]}' is not a 32-bit integer"); break;
                case "float": if (!float.TryParse(c.Args[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) throw new ScriptError($"'{c.Args[3]}' is not a number"); break;
                case "string": break;
                default: throw new ScriptError($"type must be int, float or string, not '{c.Args[2]}'");
            }
        });
        AddCommand("expect", 2, 3, "expect scene NAME | pref KEY VALUE | active PATH | inactive PATH | text PATH \"TEXT\" | timescale V | log \"TEXT\"", Expect, ValidateExpect);
        AddCommand("print", 2, 2, "print pref KEY", c =>
        {
            _out.WriteLine(_engine.Prefs.TryGet(c.Args[1], out var v) ? $"{c.Args[1]} = {v} ({v.Kind.ToString().ToLowerInvariant()})" : $"{c.Args[1]} is not set");
            return null;
        }, c => { if (c.Args[0] != "pref") throw new ScriptError("usage: print pref KEY"); });
        AddCommand("screenshot", 1, 1, "screenshot FILE", c =>
        {
            if (!_driver.IsWindowed)
            {
                _out.WriteLine($"screenshot {c.Args[0]} skipped: headless run");
                return null;
            }
            return _driver.Screenshot(c.Args[0], out var error) ? null : error ?? "screenshot failed";
        }, c =>
        {
            // checked before the run, so a headless run of the script fails where the window would
            if (!ScreenshotFormats.Contains(Path.GetExtension(c.Args[0]).ToLowerInvariant()))
                throw new ScriptError($"screenshot {c.Args[0]}: the file must end in .png, .bmp, .jpg, .jpeg or .qoi");
        });
    }

    private static void ValidateExpect(ScriptCommand c)
    {
        var what = c.Args[0];
        int want = what switch
        {
            "scene" or "active" or "inactive" or "timescale" or "log" => 2,
            "pref" or "text" => 3,
            _ => throw new ScriptError($"expect what? '{what}' (scene, pref, active, inactive, text, timescale, log)"),
        };
        if (c.Args.Count != want)
        {
            var usage = what switch
            {
                "scene" => "expect scene NAME",
                "pref" => "expect pref KEY VALUE",
                "text" => "expect text PATH \"TEXT\"",
                "timescale" => "expect timescale V",
                "log" => "expect log \"TEXT\"",
                _ => $"expect {what} PATH",
            };
            throw new ScriptError($"usage: {usage}");
        }
        if (what == "timescale") NonNegative(c, 1);
    }

    private string? Expect(ScriptCommand c)
    {
        switch (c.Args[0])
        {
            case "scene":
                return _engine.Scenes.ActiveName == c.Args[1] ? null : $"running scene is {_engine.Scenes.ActiveName}";
            case "timescale":
            {
                var want = Number(c, 1);
                return MathF.Abs(_engine.Clock.TimeScale - want) <= 1e-4f ? null : $"time scale is {_engine.Clock.TimeScale.ToString(CultureInfo.InvariantCulture)}";
            }
            case "log":
                return _log.Contains(c.Args[1], _logStart) ? null : NoSuchLogLine(c.Args[1]);
            case "active":
            case "inactive":
            {
                var obj = Resolve(ExpectTarget(c), out var error);
                if (obj == null) return error;
                bool active = obj.ActiveInHierarchy && !obj.IsDestroyed;
                if (c.Args[0] == "active") return active ? null : $"{obj.Path} is inactive";
                return active ? $"{obj.Path} is active" : null;
            }
            case "text":
            {
                var obj = Resolve(ExpectTarget(c), out var error);
                if (obj == null) return error;
                var text = obj.Get<UiText>() ?? obj.FindInChildren<UiText>(includeInactive: true);
                if (text == null) return $"{obj.Path} has no text";
                return text.text == c.Args[2] ? null : $"text is \"{text.text}\"";
            }
            case "pref":
            {
                var key = c.Args[1];
                var want = c.Args[2];
                if (!_engine.Prefs.TryGet(key, out var v)) return $"{key} is not set";
                return v.Kind switch
                {
                    PrefKind.Int => int.TryParse(want, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i == v.Int ? null : $"{key} is {v}",
                    PrefKind.Float => float.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && MathF.Abs(f - v.Float) <= 1e-4f * MathF.Max(1f, MathF.Abs(f)) ? null : $"{key} is {v}",
                    _ => v.String == want ? null : $"{key} is \"{v}\"",
                };
            }
        }
        return "unknown expectation";
    }

    /// <summary>Why an expected log line is missing, with the nearest line that was logged when there is one.</summary>
    private string NoSuchLogLine(string want)
    {
        const string why = "no such line was logged since the script began";
        var lines = _log.Lines;
        for (int i = Math.Max(0, _logStart); i < lines.Count; i++)
            if (lines[i].Contains(want, StringComparison.OrdinalIgnoreCase) || (lines[i].Length > 0 && want.Contains(lines[i], StringComparison.OrdinalIgnoreCase)))
                return $"{why} (a near one: \"{lines[i]}\")";
        return why;
    }

    // ---- pointer -----------------------------------------------------------------------------------------------

    private string Target(ScriptCommand c) => c.Quoted[0] ? "\"" + c.Args[0] + "\"" : c.Args[0];

    private static string ExpectTarget(ScriptCommand c) => c.Quoted[1] ? "\"" + c.Args[1] + "\"" : c.Args[1];

    /// <summary>The scene object a target names, or null with why not.</summary>
    private SceneObject? Resolve(string target, out string? error)
    {
        var obj = _engine.Ui.Resolve(target, out error);
        if (obj == null && error == "immediate") error = $"{target} is an immediate-mode button, not a scene object";
        return obj;
    }

    /// <summary>The centre of the immediate-mode button a quoted target labels, when there is one on screen.</summary>
    private bool ImmediateButton(string target, out Vector2 centre)
    {
        centre = default;
        if (target[0] != '"' || _engine.Ui.Gui.ButtonRect(target[1..^1]) is not { } rect) return false;
        centre = rect.Center;
        return true;
    }

    private string? Click(string target)
    {
        var failure = PointerClick.On(_engine, target, Frame);
        _pointerDownByScript = false;
        return failure;
    }

    private string? PointerOn(string target, bool down)
    {
        if (!ImmediateButton(target, out var at))
        {
            var obj = Resolve(target, out var error);
            if (obj == null) return error;
            // a release needs a live target as much as a press does: the pointer is only let go over one
            var problem = _engine.Ui.ClickProblem(obj);
            if (problem != null) return problem;
            at = _engine.Ui.CenterOf(obj);
        }
        _engine.Input.MovePointer(at);
        if (down) _engine.Input.PointerDown(at);
        else _engine.Input.PointerUp(at);
        _pointerDownByScript = down;
        Frame();
        return null;
    }

    private string? Drag(string target, float dx, float dy)
    {
        float scale = 1f;
        if (!ImmediateButton(target, out var centre))
        {
            var obj = Resolve(target, out var error);
            if (obj == null) return error;
            if (!_pointerDownByScript)
            {
                var problem = _engine.Ui.ClickProblem(obj);
                if (problem != null) return problem;
            }
            centre = _engine.Ui.CenterOf(obj);
            scale = _engine.Ui.ScaleOf(obj);
        }
        bool fullGesture = !_pointerDownByScript;
        var start = fullGesture ? centre : _engine.Input.PointerPosition;
        if (fullGesture)
        {
            _engine.Input.MovePointer(start);
            _engine.Input.PointerDown(start);
            Frame();
        }
        var offset = new Vector2(dx, dy) * scale;
        const int steps = 6;
        for (int i = 1; i <= steps; i++)
        {
            _engine.Input.MovePointer(start + offset * i / steps);
            Frame();
        }
        if (fullGesture)
        {
            _engine.Input.PointerUp(start + offset);
            Frame();
        }
        return null;
    }

    // ---- argument helpers --------------------------------------------------------------------------------------

    private static float Number(ScriptCommand c, int i)
    {
        if (!float.TryParse(c.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptError($"'{c.Args[i]}' is not a number");
        return v;
    }

    private static void NonNegative(ScriptCommand c, int i)
    {
        if (Number(c, i) < 0) throw new ScriptError($"'{c.Args[i]}' must not be negative");
    }

    private static int Int(ScriptCommand c, int i)
    {
        if (!int.TryParse(c.Args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new ScriptError($"'{c.Args[i]}' is not a whole number");
        return v;
    }

    private static void NonNegativeInt(ScriptCommand c, int i)
    {
        if (Int(c, i) < 0) throw new ScriptError($"'{c.Args[i]}' must not be negative");
    }

    /// <summary>Image formats the window can save a screenshot in.</summary>
    private static readonly HashSet<string> ScreenshotFormats = new(StringComparer.Ordinal) { ".png", ".bmp", ".jpg", ".jpeg", ".qoi" };

    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = Key.Return, ["Esc"] = Key.Escape, ["PgUp"] = Key.PageUp, ["PgDn"] = Key.PageDown,
        ["Ctrl"] = Key.LeftControl, ["Shift"] = Key.LeftShift, ["Alt"] = Key.LeftAlt,
        ["ArrowLeft"] = Key.Left, ["ArrowRight"] = Key.Right, ["ArrowUp"] = Key.Up, ["ArrowDown"] = Key.Down,
    };

    public static Key KeyOf(string name)
    {
        if (KeyAliases.TryGetValue(name, out var k)) return k;
        if (name.Length == 1 && char.IsDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        if (Enum.TryParse<Key>(name, ignoreCase: true, out k) && k != Key.None && !int.TryParse(name, out _)) return k;
        throw new ScriptError($"unknown key '{name}'");
    }
}
