/*
 * Turns the lines of an automation script into actions on the running engine and tests of its
 * state. The runner calls a row's check while it parses, so a bad argument found there ends the
 * script before any action has run. Afterwards it calls the actions in script order and reads null
 * as a pass and a string as the reason for a failure. Actions advance the engine through the
 * runner's frame methods, which keeps them on one fixed clock. The pointer commands share the
 * runner's PointerDownByScript flag, which tells a drag whether an earlier press is still held.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Prefs;
using Busline.Engine.UI;

namespace Busline.Engine.Hosting;

/// <summary>
/// The built-in script commands, one row each. To add a command, add a row here (an engine command) or
/// pass one to the runner (a game command, as the game's boot does): its word, its arguments for the
/// help, one help line, the argument counts, the action, and a check that throws <see cref="ScriptError"/> for a wrong
/// line before the script runs. The action returns null when it passed or why it failed:
/// <code>
/// new ScriptCommandRow("frames", "N", "run N frames", 1, 1,
///     (r, c) => { r.Frames(Int(c, 0)); return null; }, (_, c) => NonNegativeInt(c, 0)),
/// </code>
/// Arguments start after the command's word (after the choice's word for <see cref="ScriptCommandRow.Choose"/>).
/// </summary>
public static class ScriptCommands
{
    /// <summary>Image formats the window can save a screenshot in.</summary>
    private static readonly HashSet<string> ScreenshotFormats = new(StringComparer.Ordinal) { ".png", ".bmp", ".jpg", ".jpeg", ".qoi" };

    /// <summary>
    /// Looked up before the Key names themselves and without regard to case, so an alias wins over
    /// an enum name spelled the same. Ctrl, Shift and Alt stand for the left-hand key.
    /// </summary>
    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = Key.Return, ["Esc"] = Key.Escape, ["PgUp"] = Key.PageUp, ["PgDn"] = Key.PageDown,
        ["Ctrl"] = Key.LeftControl, ["Shift"] = Key.LeftShift, ["Alt"] = Key.LeftAlt,
        ["ArrowLeft"] = Key.Left, ["ArrowRight"] = Key.Right, ["ArrowUp"] = Key.Up, ["ArrowDown"] = Key.Down,
    };

    /// <summary>
    /// Each runner copies these rows into its own list, so a row that replaces one there leaves
    /// this list as it was. Where a row has no check, such as click, parsing tests just its
    /// argument count; a target that cannot be found then shows up as a failed line while later
    /// lines still run.
    /// </summary>
    public static readonly IReadOnlyList<ScriptCommandRow> BuiltIn = new[]
    {
        new ScriptCommandRow("scene", "NAME", "load scene NAME of the build list, then run one frame", 1, 1, (r, c) =>
        {
            var name = c.Args[0];
            // Tested again here because the check lets any name through when the build list is
            // empty; in that case the line fails during the run instead of stopping the script.
            if (r.Engine.Scenes.IndexOf(name) < 0) return $"scene {name} is not in the build list";
            if (!r.Engine.LoadNow(name)) return $"scene {name} did not load (see the log)";
            // Gives the new scene one frame before the next line looks at it or clicks in it.
            r.Frame();
            return null;
        }, (r, c) =>
        {
            // a scene the build list lacks can never load: the script is wrong, not the game
            var build = r.Engine.Scenes.BuildList;
            // An empty build list gives nothing to compare with, so the name is left for the
            // action to judge.
            if (build.Count > 0 && r.Engine.Scenes.IndexOf(c.Args[0]) < 0)
                throw new ScriptError($"scene {c.Args[0]} is not in the build list ({string.Join(", ", build)})");
        }),
        new ScriptCommandRow("frames", "N", "run N frames", 1, 1, (r, c) => { r.Frames(Int(c, 0)); return null; }, (_, c) => NonNegativeInt(c, 0)),
        new ScriptCommandRow("wait", "S", "run S seconds of frames (unscaled time, 1/60 s a frame)", 1, 1,
            (r, c) => { r.Frames((int)MathF.Round(Number(c, 0) / ScriptRunner.FrameTime)); return null; }, (_, c) => NonNegative(c, 0)),
        new ScriptCommandRow("click", "TARGET", "press and release the pointer on TARGET (two frames)", 1, 1, (r, c) =>
        {
            // Passing the runner's Frame keeps the press frame and the release frame on the script
            // clock, and a windowed driver draws them too.
            var failure = PointerClick.On(r.Engine, Target(c, 0), r.Frame);
            r.PointerDownByScript = false;
            return failure;
        }),
        new ScriptCommandRow("down", "TARGET", "press the pointer on TARGET's centre (one frame)", 1, 1, (r, c) => PointerOn(r, Target(c, 0), down: true)),
        new ScriptCommandRow("up", "TARGET", "release the pointer on TARGET's centre (one frame)", 1, 1, (r, c) => PointerOn(r, Target(c, 0), down: false)),
        new ScriptCommandRow("drag", "TARGET DX DY",
            "press on TARGET's centre, move by DX DY canvas units\nover six frames and release; after \"down\" it moves the\nheld pointer from where it is and does not release", 3, 3,
            (r, c) => Drag(r, Target(c, 0), Number(c, 1), Number(c, 2)), (_, c) => { Number(c, 1); Number(c, 2); }),
        new ScriptCommandRow("key", "NAME", "press key NAME for one frame", 1, 1, (r, c) =>
        {
            var k = KeyOf(c.Args[0]);
            // The key must stay down across the frame: the engine runs no frame between a press
            // and a release made back to back. The release comes after that frame, so the next
            // frame, run by a later command, is the first with the key up.
            r.Engine.Input.Press(k);
            r.Frame();
            r.Engine.Input.Release(k);
            return null;
        }, (_, c) => KeyOf(c.Args[0])),
        new ScriptCommandRow("hold", "NAME S", "hold key NAME for S seconds (one frame at least)", 2, 2, (r, c) =>
        {
            var k = KeyOf(c.Args[0]);
            r.Engine.Input.Press(k);
            // Rounds to the nearest frame: 0.1 s gives 6 frames. At 0 s, or anything that rounds
            // to no frames, the floor of 1 still lets the engine run once with the key down.
            r.Frames(Math.Max(1, (int)MathF.Round(Number(c, 1) / ScriptRunner.FrameTime)));
            r.Engine.Input.Release(k);
            return null;
        }, (_, c) => { KeyOf(c.Args[0]); NonNegative(c, 1); }),
        ScriptCommandRow.Choose("pref",
            new ScriptCommandRow("set", "KEY int|float|string VALUE", "write a preference", 3, 3, SetPref, (_, c) => CheckPref(c))),
        ScriptCommandRow.Choose("print",
            new ScriptCommandRow("pref", "KEY", "print the value and type of a preference", 1, 1, (r, c) =>
            {
                // A key that is not set is printed as such and the line still passes; use expect
                // pref to make a missing key a failure.
                r.Transcript.WriteLine(r.Engine.Prefs.TryGet(c.Args[0], out var v) ? $"{c.Args[0]} = {v} ({v.Kind.ToString().ToLowerInvariant()})" : $"{c.Args[0]} is not set");
                return null;
            })),
        ScriptCommandRow.Choose("expect",
            new ScriptCommandRow("scene", "NAME", "the running scene is NAME", 1, 1,
                (r, c) => r.Engine.Scenes.ActiveName == c.Args[0] ? null : $"running scene is {r.Engine.Scenes.ActiveName}"),
            new ScriptCommandRow("pref", "KEY VALUE", "a preference has this value", 2, 2, ExpectPref),
            new ScriptCommandRow("active", "PATH", "the object is active", 1, 1, (r, c) => ExpectActive(r, c, want: true)),
            new ScriptCommandRow("inactive", "PATH", "the object is not active", 1, 1, (r, c) => ExpectActive(r, c, want: false)),
            new ScriptCommandRow("text", "PATH \"TEXT\"", "the object's text (or its first child text) is TEXT", 2, 2, (r, c) =>
            {
                var obj = Resolve(r, Target(c, 0), out var error);
                if (obj == null) return error;
                // The object's own text wins. The search below it includes inactive children, so a
                // hidden label can satisfy the expectation.
                var text = obj.Get<UiText>() ?? obj.FindInChildren<UiText>(includeInactive: true);
                if (text == null) return $"{obj.Path} has no text";
                // The match is exact, including case and spaces. A \n inside the quoted argument
                // has already become a line break in the tokenizer, so text of several lines can
                // be compared.
                return text.text == c.Args[1] ? null : $"text is \"{text.text}\"";
            }),
            new ScriptCommandRow("timescale", "V", "the game's time scale is V", 1, 1, (r, c) =>
            {
                var want = Number(c, 0);
                var now = r.Engine.Clock.TimeScale;
                // The tolerance forgives short decimals: for a scale of one third, 0.3333 passes
                // (off by about 0.00003) and 0.333 fails (off by about 0.0003).
                return MathF.Abs(now - want) <= 1e-4f ? null : $"time scale is {now.ToString(CultureInfo.InvariantCulture)}";
            }, (_, c) => NonNegative(c, 0)),
            new ScriptCommandRow("log", "\"TEXT\"", "a line equal to TEXT was logged since the script began", 1, 1,
                (r, c) => r.LogLines.Contains(c.Args[0], r.LogStart) ? null : NoSuchLogLine(r, c.Args[0]))),
        new ScriptCommandRow("screenshot", "FILE", "save the window (.png, .bmp, .jpg or .qoi); headless: skipped", 1, 1, (r, c) =>
        {
            // Counts as a pass, so one script gives the same result headless and in a window; the
            // transcript records that no picture was saved.
            if (!r.IsWindowed)
            {
                r.Transcript.WriteLine($"screenshot {c.Args[0]} skipped: headless run");
                return null;
            }
            // The fallback message matters: a null returned here would be read as a pass.
            return r.Screenshot(c.Args[0], out var error) ? null : error ?? "screenshot failed";
        }, (_, c) =>
        {
            // checked before the run, so a headless run of the script fails where the window would
            if (!ScreenshotFormats.Contains((Path.GetExtension(c.Args[0]) ?? "").ToLowerInvariant()))
                throw new ScriptError($"screenshot {c.Args[0]}: the file must end in .png, .bmp, .jpg, .jpeg or .qoi");
        }),
    };

    // ---- preferences ---------------------------------------------------------------------------------------

    private static string? SetPref(ScriptRunner r, ScriptCommand c)
    {
        // Parsing without a Try is enough because CheckPref has already accepted the type and the
        // value of this line. The default branch is therefore reached for "string".
        var (key, type, value) = (c.Args[0], c.Args[1], c.Args[2]);
        switch (type)
        {
            case "int": r.Engine.Prefs.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
            case "float": r.Engine.Prefs.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
            default: r.Engine.Prefs.SetString(key, value); break;
        }
        return null;
    }

    private static void CheckPref(ScriptCommand c)
    {
        var (type, value) = (c.Args[1], c.Args[2]);
        switch (type)
        {
            case "int": if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) throw new ScriptError($"'{value}' is not a 32-bit integer"); break;
            // Besides text that is no number, this turns away NaN and the infinities, which
            // TryParse accepts.
            case "float": if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) throw new ScriptError($"'{value}' is not a number"); break;
            case "string": break;
            // The type words are case-sensitive, so "Int" ends up here.
            default: throw new ScriptError($"type must be int, float or string, not '{type}'");
        }
    }

    private static string? ExpectPref(ScriptRunner r, ScriptCommand c)
    {
        var (key, want) = (c.Args[0], c.Args[1]);
        if (!r.Engine.Prefs.TryGet(key, out var v)) return $"{key} is not set";
        // The stored kind decides how the wanted text is read. An int must match exactly, so "3.0"
        // fails against a stored 3. A float may differ by 1e-4 times the wanted size, with 1 as
        // the smallest size: 0.0001 around 0.5, but 0.1 around 1000. Wanted text that does not
        // parse as the stored kind is a failed expectation, not a script error.
        return v.Kind switch
        {
            PrefKind.Int => int.TryParse(want, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i == v.Int ? null : $"{key} is {v}",
            PrefKind.Float => float.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && MathF.Abs(f - v.Float) <= 1e-4f * MathF.Max(1f, MathF.Abs(f)) ? null : $"{key} is {v}",
            _ => v.String == want ? null : $"{key} is \"{v}\"",
        };
    }

    private static string? ExpectActive(ScriptRunner r, ScriptCommand c, bool want)
    {
        var obj = Resolve(r, Target(c, 0), out var error);
        // A target that does not resolve returns the resolver's error whichever state was wanted,
        // so expect inactive is not a way to test that an object is missing.
        if (obj == null) return error;
        bool active = obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (active == want) return null;
        return active ? $"{obj.Path} is active" : $"{obj.Path} is inactive";
    }

    /// <summary>Why an expected log line is missing, with the nearest line that was logged when there is one.</summary>
    private static string NoSuchLogLine(ScriptRunner r, string want)
    {
        const string why = "no such line was logged since the script began";
        var lines = r.LogLines.Lines;
        // Returns the first near line from the start of the script, not the closest one. Near
        // means that either text contains the other, ignoring case: wanting "Door opened" finds
        // "door opened by key". Empty log lines are skipped because every string contains the
        // empty one.
        for (int i = Math.Max(0, r.LogStart); i < lines.Count; i++)
            if (lines[i].Contains(want, StringComparison.OrdinalIgnoreCase) || (lines[i].Length > 0 && want.Contains(lines[i], StringComparison.OrdinalIgnoreCase)))
                return $"{why} (a near one: \"{lines[i]}\")";
        return why;
    }

    // ---- pointer -----------------------------------------------------------------------------------------------

    /// <summary>Argument <paramref name="i"/> as a target: quoted means a button's label.</summary>
    public static string Target(ScriptCommand c, int i) => c.Quoted[i] ? "\"" + c.Args[i] + "\"" : c.Args[i];

    /// <summary>The scene object a target names, or null with why not.</summary>
    private static SceneObject? Resolve(ScriptRunner r, string target, out string? error)
    {
        var obj = r.Engine.Ui.Resolve(target, out error);
        // The resolver answers with the bare word "immediate" when the name belongs to a button
        // that has no scene object; it is replaced here because this text goes into the
        // transcript.
        if (obj == null && error == "immediate") error = $"{target} is an immediate-mode button, not a scene object";
        return obj;
    }

    /// <summary>The centre of the immediate-mode button a quoted target labels, when there is one on screen.</summary>
    private static bool ImmediateButton(ScriptRunner r, string target, out Vector2 centre)
    {
        centre = default;
        // The leading quote is the mark that Target puts back on quoted arguments. False also
        // covers a quoted label with no immediate-mode button on screen, and callers then try the
        // same target as a scene object.
        if (target[0] != '"' || r.Engine.Ui.Gui.ButtonRect(target[1..^1]) is not { } rect) return false;
        centre = rect.Center;
        return true;
    }

    private static string? PointerOn(ScriptRunner r, string target, bool down)
    {
        var ui = r.Engine.Ui;
        // Immediate-mode buttons are tried first and skip the ClickProblem test, which needs a
        // scene object.
        if (!ImmediateButton(r, target, out var at))
        {
            var obj = Resolve(r, target, out var error);
            if (obj == null) return error;
            // a release needs a live target as much as a press does: the pointer is only let go over one
            var problem = ui.ClickProblem(obj);
            if (problem != null) return problem;
            at = ui.CenterOf(obj);
        }
        r.Engine.Input.MovePointer(at);
        if (down) r.Engine.Input.PointerDown(at);
        else r.Engine.Input.PointerUp(at);
        // A later drag reads this to choose between moving the held pointer and making a whole
        // gesture of its own.
        r.PointerDownByScript = down;
        r.Frame();
        return null;
    }

    private static string? Drag(ScriptRunner r, string target, float dx, float dy)
    {
        var ui = r.Engine.Ui;
        var input = r.Engine.Input;
        // Stays 1 for immediate-mode buttons, whose offsets are used as given; a scene object
        // brings its own scale below.
        float scale = 1f;
        if (!ImmediateButton(r, target, out var centre))
        {
            var obj = Resolve(r, target, out var error);
            if (obj == null) return error;
            // With the pointer already held, the target need not be clickable, because nothing is
            // pressed on it. It must still resolve, since it supplies the scale for the offset.
            if (!r.PointerDownByScript)
            {
                var problem = ui.ClickProblem(obj);
                if (problem != null) return problem;
            }
            centre = ui.CenterOf(obj);
            scale = ui.ScaleOf(obj);
        }
        bool fullGesture = !r.PointerDownByScript;
        // A held pointer continues from its present position, so several drags after one down add
        // up.
        var start = fullGesture ? centre : input.PointerPosition;
        if (fullGesture)
        {
            input.MovePointer(start);
            input.PointerDown(start);
            // Lets the engine see the press at the starting point in a frame of its own, before
            // any movement.
            r.Frame();
        }
        // Converts canvas units to pointer units: at a scale of 2, a drag of 30 0 moves the
        // pointer by 60.
        var offset = new Vector2(dx, dy) * scale;
        const int steps = 6;
        for (int i = 1; i <= steps; i++)
        {
            // Each position is worked out from the start, not from the previous step, so rounding
            // does not build up. An offset of 60 gives 10, 20, 30, 40, 50 and 60.
            input.MovePointer(start + offset * i / steps);
            r.Frame();
        }
        // A whole gesture takes eight frames: press, six moves, release. A held drag takes six and
        // leaves PointerDownByScript set, so the script needs an up line to let go.
        if (fullGesture)
        {
            input.PointerUp(start + offset);
            r.Frame();
        }
        return null;
    }

    // ---- argument helpers --------------------------------------------------------------------------------------

    public static float Number(ScriptCommand c, int i)
    {
        // The invariant culture makes "0.5" mean the same on every machine. A ScriptError thrown
        // from a check stops the script before it runs; thrown from an action, it becomes that
        // line's failure.
        if (!float.TryParse(c.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptError($"'{c.Args[i]}' is not a number");
        return v;
    }

    public static void NonNegative(ScriptCommand c, int i)
    {
        if (Number(c, i) < 0) throw new ScriptError($"'{c.Args[i]}' must not be negative");
    }

    public static int Int(ScriptCommand c, int i)
    {
        // Rejects fractions such as "1.5" and values beyond 32 bits such as "3000000000".
        if (!int.TryParse(c.Args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new ScriptError($"'{c.Args[i]}' is not a whole number");
        return v;
    }

    public static void NonNegativeInt(ScriptCommand c, int i)
    {
        if (Int(c, i) < 0) throw new ScriptError($"'{c.Args[i]}' must not be negative");
    }

    public static Key KeyOf(string name)
    {
        if (KeyAliases.TryGetValue(name, out var k)) return k;
        // Must come before the enum lookup, which turns away numeric text. "5" becomes Alpha0 + 5,
        // which relies on the Alpha keys having consecutive values in digit order.
        if (name.Length == 1 && char.IsDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        // Enum.TryParse also accepts numbers, so "42" would yield whatever key has that value; the
        // int test rules such names out. None is refused because it is no key to press.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out k) && k != Key.None && !int.TryParse(name, out _)) return k;
        throw new ScriptError($"unknown key '{name}'");
    }
}
