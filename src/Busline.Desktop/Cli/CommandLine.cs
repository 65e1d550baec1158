/*
 * Turns the words of a `busline` call into one CliOptions record, and holds the help text and the
 * exit codes that the commands return. Parse takes an optional command word first, then walks the
 * remaining words once; which options it accepts depends on that command. Value fetches an
 * option's argument and moves the shared index past it, and Bad wraps a message in a record whose
 * Error is set, so parsing stops at the first mistake and reports it through the record instead of
 * printing it. Help joins two fixed texts around a section made from the script command rows.
 */
using System.Globalization;
using Busline.Engine.Hosting;
using Busline.Game.Foundation;

namespace Busline.Desktop.Cli;

/// <summary>Parses the `busline` command line. Exit codes: 0 done, 1 a check or script failed, 2 bad usage.</summary>
public static class CommandLine
{
    /// <summary>
    /// RunCommand returns Usage for a script it cannot read and PlayCommand for a scene outside the
    /// build list, while a window that does not open gives Failed. HelpTail spells these numbers
    /// out for users and has to change with them.
    /// </summary>
    public const int Ok = 0, Failed = 1, Usage = 2;

    /// <summary>The text of `busline --help`.</summary>
    public static string Help => HelpHead + "\n" + ScriptCommandRow.HelpText(GameScriptCommands.All) + HelpTail;

    /// <summary>
    /// The raw literal drops the line break before its closing quotes, which is why Help adds a
    /// newline before the command rows. Defaults and ranges quoted here are typed by hand, so a
    /// change in Parse needs the same change in this text.
    /// </summary>
    private const string HelpHead = """
        busline - a city-bus driving game

        Usage:
          busline [--scene NAME] [--prefs FILE] [--screenshot FILE] [--render-scale S]
              Play in a 1280x720 resizable window, from the first scene of the build list,
              or from scene NAME. --prefs FILE keeps the preference store in FILE instead of
              the user's data folder. F11 toggles fullscreen; closing the window saves and exits.
              --screenshot FILE plays 2 seconds, saves what the window shows as a PNG and exits.
              --render-scale S draws the 3D scene at S (0.25 to 1) of the window's size and
              stretches it, the UI stays sharp (default 1 on a graphics card, 0.5 on a software
              OpenGL; the BUSLINE_RENDER_SCALE environment variable sets it too).

          busline run SCRIPT [--headless] [--prefs FILE] [--render-scale S]
              Run an automation script (commands below). Every frame is 1/60 s of game time,
              in the window and headless alike, so both runs do the same. In a window every
              frame is drawn; headless, screenshots are skipped. Without --prefs the script
              starts from an empty in-memory preference store. The script starts at the first
              scene of the build list unless it loads another. Prints one transcript line per
              command ("ok" or "FAIL: why"); exit 1 when a command failed, 2 when the script
              itself is wrong (checked before anything runs).

          busline check [--no-drive]
              Load every scene of the build list and check what its components expect of it
              (names, tags, child order, sound objects). Then the autopilot drives every career
              level with each of the six buses, headless with real physics, and prints the
              time to spare per level and bus; a level a bus cannot finish in its time is a
              problem. --no-drive leaves the drives out. Exit 1 with the list of problems.

          busline bench [SCENE...] [--frames N] [--window] [--press TARGET] [--scale] [--floor] [--warmup S]
                        [--render-scale S[,S...]]
              Frame benchmark (default: every scene, 600 frames): load time, then, once the
              frame time has settled (a warm-up of at least 1.5 s that runs until three
              60-frame chunks agree within 5 % and the last allocated nothing, at most 5 s;
              --warmup S fixes it), the median microseconds a frame over five rounds with their
              spread, frames per second, and bytes allocated a frame on every thread. --window
              also draws every frame in a window and measures that. --press clicks TARGET (as a
              script's click) after each load, so a level is measured running: --press "START";
              the code is warmed on that start, then the level is loaded and started again and
              measured seconds into its time. A scene without the target is measured as it
              stands and marked ! (the bench fails only when no scene had it). Before each load the bench answers a sign-in question or
              closes a services screen or full-screen ad that an earlier scene left open, as a
              player would. --scale adds scenes built in memory: 1,000, 5,000 and 20,000 still
              pieces, 50 buses, 20,000 particles.
              --floor times each scene again with bare library calls: its box colliders and
              wheel rays stepped by the solver alone (and, with --window, its meshes drawn by
              bare draw calls), the same way, and prints that floor and the game's ratio to it.
              --render-scale with a list (1,0.5) measures every scene at each 3D scale in turn.

          busline --help
              This text.

        Script commands (one a line; # starts a comment; "..." quotes, with \" and \n inside):
        """;

    // the script commands' section is written from the command rows, so a new command cannot be left out
    private const string HelpTail = """
        TARGET is an object path (/Canvas/Pause), an object name (Pause) or a button's visible
        label in double quotes ("Next scene"); the PATH of expect active, inactive and text takes
        the same forms. Pointer commands fail when the target is missing, inactive, not a button
        or not interactable, or when something above it takes the press.
        Key names: A-Z, 0-9, Space, Return (Enter), Tab, Backspace, Escape (Esc), Back, Left,
        Right, Up, Down, PageUp, PageDown, Home, End, Insert, Delete, LeftShift (Shift),
        RightShift, LeftControl (Ctrl), RightControl, LeftAlt (Alt), RightAlt, F1-F12.
        Arrows and WASD also drive, as in play.

        Controls: the mouse is the touch pointer; arrows or WASD steer and drive (a gamepad's
        left stick, d-pad and triggers too); Escape is the back key; F11 fullscreen.

        Exit codes: 0 success, 1 a check, bench or script failed, 2 bad command line, unknown
        scene, unreadable or wrong script.
        """;

    /// <summary>
    /// Reads left to right and returns at the first error. An empty list is valid and gives play
    /// with its defaults. Whether a scene or file exists is not checked here; the commands find out
    /// when they run. Callers must look at Error before Command, because a failed parse leaves
    /// Command at its default, Play.
    /// </summary>
    public static CliOptions Parse(IReadOnlyList<string> args)
    {
        var kind = CommandKind.Play;
        int i = 0;
        if (args.Count > 0)
        {
            // Only the first word can name a command, and the match is case-sensitive. With no
            // match i stays 0, so the loop reads the same word again as part of a play command:
            // `--scene X` works without a command word, while `Run` ends in "unexpected argument
            // Run".
            switch (args[0])
            {
                case "run": kind = CommandKind.Run; i = 1; break;
                case "check": kind = CommandKind.Check; i = 1; break;
                case "bench": kind = CommandKind.Bench; i = 1; break;
                case "help": kind = CommandKind.Help; i = 1; break;
                case "play": i = 1; break;
            }
        }

        string? scene = null, prefs = null, script = null, shot = null, press = null;
        bool headless = false, window = false, noDrive = false;
        // The record built at the end sets Frames from this variable, so this 600 takes effect and
        // not the default in CliOptions.
        int frames = 600;
        var benchScenes = new List<string>();
        bool scale = false, floor = false;
        double? warmUp = null;
        var renderScales = new List<float>();
        // The index carries on from the command word, and Value moves it forward too, so an option
        // and its argument are used up in one pass.
        for (; i < args.Count; i++)
        {
            var a = args[i];
            // The `when` guards tie options to their commands. An option given to the wrong
            // command matches no case and drops to default: `check --headless` gives "unknown
            // option --headless for check".
            switch (a)
            {
                // Has no guard, so it works after any command and discards what was read so far. A
                // mistake earlier on the line has already returned: `--bogus --help` reports
                // --bogus.
                case "-h" or "--help":
                    return new CliOptions { Command = CommandKind.Help };
                case "--scene" when kind == CommandKind.Play:
                    if (!Value(args, ref i, out scene)) return Bad("--scene needs a scene name");
                    break;
                case "--prefs" when kind is CommandKind.Play or CommandKind.Run:
                    if (!Value(args, ref i, out prefs)) return Bad("--prefs needs a file name");
                    break;
                case "--screenshot" when kind == CommandKind.Play:
                    if (!Value(args, ref i, out shot)) return Bad("--screenshot needs a file name");
                    break;
                case "--headless" when kind == CommandKind.Run:
                    headless = true;
                    break;
                case "--press" when kind == CommandKind.Bench:
                    if (!Value(args, ref i, out press)) return Bad("--press needs a target (an object path or a \"label\")");
                    break;
                case "--no-drive" when kind == CommandKind.Check:
                    noDrive = true;
                    break;
                case "--window" when kind == CommandKind.Bench:
                    window = true;
                    break;
                case "--scale" when kind == CommandKind.Bench:
                    scale = true;
                    break;
                case "--floor" when kind == CommandKind.Bench:
                    floor = true;
                    break;
                case "--warmup" when kind == CommandKind.Bench:
                    // The invariant culture reads 1.5 the same under any regional setting. `!(ws
                    // >= 0)` also turns away NaN, which `ws < 0` would let through, and infinity
                    // fails the upper limit. 0 is allowed and differs from null, which lets the
                    // warm-up run until the frame time settles.
                    if (!Value(args, ref i, out var w) || !double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var ws) || !(ws >= 0) || ws > 600)
                        return Bad("--warmup needs a number of seconds from 0 to 600");
                    warmUp = ws;
                    break;
                case "--render-scale" when kind is CommandKind.Play or CommandKind.Run or CommandKind.Bench:
                    if (!Value(args, ref i, out var rs)) return Bad("--render-scale needs a number from 0.25 to 1");
                    var parts = rs!.Split(',');
                    // A plain number splits into one part, "1,0.5" into two. Play and run use only
                    // the first entry, through CliOptions.RenderScale, so a list is refused for
                    // them instead of being silently cut short.
                    if (parts.Length > 1 && kind != CommandKind.Bench) return Bad("--render-scale takes one number here (a list is for bench)");
                    foreach (var part in parts)
                    {
                        // Parts are parsed one by one and the first null ends the parse, so the
                        // message can quote the part that failed and not the whole list. The order
                        // given is kept.
                        if (Busline.Desktop.Window.RenderScale.Parse(part) is not { } one) return Bad($"--render-scale needs a number from 0.25 to 1, not \"{part}\"");
                        renderScales.Add(one);
                    }
                    break;
                case "--frames" when kind == CommandKind.Bench:
                    // NumberStyles.None takes digits only, so "-5", "+5" and "1,000" fail, as does
                    // a number too large for an int. "0" parses but is stopped by the lower limit.
                    if (!Value(args, ref i, out var n) || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        return Bad("--frames needs a whole number of frames, 1 or more");
                    break;
                default:
                    // The dash test comes first so that a mistyped option is not taken for a
                    // script or scene name. A script whose name starts with a dash therefore has
                    // to be given as a path, such as ./-x.
                    if (a.StartsWith('-')) return Bad($"unknown option {a} for {Name(kind)}");
                    // Run takes one script, so a second bare word ends in the error. Bench
                    // collects any number of scenes in order; the other commands take none.
                    if (kind == CommandKind.Run && script == null) script = a;
                    else if (kind == CommandKind.Bench) benchScenes.Add(a);
                    else return Bad($"unexpected argument {a}");
                    break;
            }
        }
        // RunCommand uses Script without a null check and relies on this test.
        if (kind == CommandKind.Run && script == null) return Bad("run needs a script file");
        return new CliOptions
        {
            Command = kind, Scene = scene, PrefsFile = prefs, Script = script, Headless = headless,
            BenchScenes = benchScenes, Frames = frames, Window = window, ScreenshotFile = shot, NoDrive = noDrive, BenchPress = press,
            BenchScale = scale, BenchWarmUp = warmUp, BenchFloor = floor, RenderScales = renderScales,
        };
    }

    /// <summary>
    /// Serves the unknown-option message. Help shares the fallback arm, so a new command without
    /// its own arm would be shown as "help".
    /// </summary>
    private static string Name(CommandKind k) => k switch
    {
        CommandKind.Play => "play",
        CommandKind.Run => "run",
        CommandKind.Check => "check",
        CommandKind.Bench => "bench",
        _ => "help",
    };

    /// <summary>
    /// Takes the word after the option at i. On success i points at that word and the loop's own
    /// step moves past it; on failure i is unchanged and value is null.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, out string? value)
    {
        value = null;
        // A next word with two dashes counts as another option, so `--scene --prefs f` is reported
        // as a missing scene name. A single dash is let through: `--warmup -1` gets as far as the
        // range check and fails there.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        value = args[++i];
        return true;
    }

    private static CliOptions Bad(string message) => new() { Error = message };
}
