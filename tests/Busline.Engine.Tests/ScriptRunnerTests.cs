/*
 * Runs short text scripts against a headless engine and checks the exit code and transcript of
 * ScriptRunner. Most tests build the same menu with Host, pass a script to Run, and look for the
 * expected message; the immediate-mode tests use a Grid component instead. Exit code 0 means that
 * every command passed, 1 that at least one failed while running, and 2 that the script was
 * refused before its first command.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

public class ScriptRunnerTests
{
    /// <summary>
    /// Play leaves a preference, a log line and a scene change behind, so a script can tell from
    /// several sides that the button was really pressed.
    /// </summary>
    private sealed class Menu : Component
    {
        public UiText? status;
        public void Play()
        {
            Prefs.SetInt("SelectedMode", 2);
            status!.text = "Playing";
            Log.Info("Play pressed");
            Engine.Scenes.Load("Second");
        }
        public void Pause() => Clock.TimeScale = 0f;
    }

    private static HeadlessHost Host()
    {
        var host = HeadlessHost.ForCode(
            ("Menu", s =>
            {
                var canvas = s.Create("Canvas");
                canvas.Add<UiCanvas>();
                var menu = s.Create("Menu").Add<Menu>();
                var status = new SceneObject("Status");
                status.Transform.SetParent(canvas.Transform);
                status.Add<UiRect>();
                menu.status = status.Add<UiText>();
                menu.status.text = "Ready";
                var play = new SceneObject("Play");
                play.Transform.SetParent(canvas.Transform);
                play.Add<UiRect>().position = new(0, 200);
                play.Add<UiImage>();
                play.Add<UiButton>().onClick.Add(new ClickBinding(menu, nameof(Menu.Play)));
                // The button's text sits on a child, so the tests can address the button by its
                // label as well as by its path.
                var label = new SceneObject("Label");
                label.Transform.SetParent(play.Transform);
                label.Add<UiRect>();
                label.Add<UiText>().text = "Play";
                var hidden = new SceneObject("Hidden");
                // Gives the scripts an object that exists but is inactive, which must fail
                // differently from a missing one.
                hidden.Transform.SetParent(canvas.Transform);
                hidden.SetActive(false);
            }),
            ("Second", s => s.Create("Arrived")));
        host.Load("Menu");
        return host;
    }

    private static (int Code, string Transcript) Run(HeadlessHost host, string script, params ScriptCommandRow[] extra)
    {
        var w = new StringWriter();
        // The host's log lines go in so that 'expect log' can search them, and the extra rows
        // extend the commands for this run only.
        var runner = new ScriptRunner(host.Engine, new HeadlessFrameDriver(host.Engine), w, host.LogLines, extra);
        return (runner.Run(script, "test.script"), w.ToString());
    }

    // a command is one row: its check runs before the script, its action in it, its help line comes from it
    [Theory]
    [InlineData("honk 3\nexpect pref Honks 3", 0, "2 passed, 0 failed")]
    [InlineData("honk 3\nhonk -1", 2, "line 2: '-1' must not be negative")]
    [InlineData("honk", 2, "line 1: usage: honk TIMES")]
    [InlineData("horn loud", 2, "line 1: horn what? 'loud' (short, long)")]
    [InlineData("horn short", 1, "FAIL: no horn here")]
    public void ACommandAddedAsOneRowIsCheckedRunAndListedInTheHelp(string script, int code, string said)
    {
        // Takes exactly one argument, so a bare 'honk' gets the usage message. The last lambda is
        // the check made in advance: '-1' has the right count but is refused there, with exit code
        // 2. The action returns null for success.
        var honk = new ScriptCommandRow("honk", "TIMES", "sound the horn TIMES times", 1, 1,
            (r, c) => { r.Engine.Prefs.SetInt("Honks", ScriptCommands.Int(c, 0)); r.Frame(); return null; },
            (_, c) => ScriptCommands.NonNegativeInt(c, 0));
        // Choose puts several rows behind one first word and refuses an unknown second word by
        // listing the choices. The text that 'short' returns is a failure message, hence exit code
        // 1 for it.
        var horn = ScriptCommandRow.Choose("horn",
            new ScriptCommandRow("short", "", "a short horn", 0, 0, (_, _) => "no horn here"),
            new ScriptCommandRow("long", "", "a long horn", 0, 0, (_, _) => null));
        using var host = Host();
        var (exit, transcript) = Run(host, script, honk, horn);
        Assert.True(exit == code, transcript);
        Assert.Contains(said, transcript);
        var help = ScriptCommandRow.HelpText(ScriptCommands.BuiltIn.Append(honk).Append(horn));
        // The spacing is part of the check: both descriptions have to start in the same column.
        Assert.Contains("  honk TIMES                  sound the horn TIMES times", help);
        Assert.Contains("  horn long                   a long horn", help);
    }

    [Fact]
    public void APassingScriptExitsZeroWithOneLinePerCommand()
    {
        using var host = Host();
        var (code, transcript) = Run(host, """
            # the menu, then play
            expect scene Menu
            expect text /Canvas/Status "Ready"
            expect inactive Hidden
            pref set Coins int 40
            wait 0.5
            click "Play"          # by label
            expect scene Second
            expect pref SelectedMode 2
            expect pref Coins 40
            expect log "Play pressed"
            expect active Arrived
            screenshot shot.png
            """);
        Assert.True(code == 0, transcript);
        // Twelve commands are counted: the comment line adds nothing, and neither does the comment
        // after the click. The screenshot is skipped without a screen but still passes.
        Assert.Equal(12, transcript.Split('\n').Count(l => l.EndsWith(": ok")));
        Assert.Contains("skipped: headless run", transcript);
        Assert.Contains("12 passed, 0 failed", transcript);
    }

    /// <summary>
    /// No row here leaves the Menu scene, so the second line, 'expect scene Menu', passes and gives
    /// the one success in the totals.
    /// </summary>
    [Theory]
    [InlineData("expect scene Second", "running scene is Menu")]
    [InlineData("expect pref Missing 1", "Missing is not set")]
    [InlineData("click /Canvas/Nope", "no object /Canvas/Nope")]
    [InlineData("click Hidden", "inactive")]
    [InlineData("click /Canvas/Status", "not a button")]
    [InlineData("up Hidden", "inactive")]
    [InlineData("up /Canvas/Status", "not a button")]
    [InlineData("expect text /Canvas/Status \"Other\"", "text is \"Ready\"")]
    [InlineData("expect timescale 0.5", "time scale is 1")]
    [InlineData("expect log \"never\"", "no such line")]
    public void AFailedExpectationExitsOneAndSaysWhy(string line, string why)
    {
        using var host = Host();
        var (code, transcript) = Run(host, line + "\nexpect scene Menu\n");
        Assert.Equal(1, code);
        Assert.Contains("FAIL: ", transcript);
        Assert.Contains(why, transcript);
        Assert.Contains("1 passed, 1 failed", transcript); // later lines still run
    }

    [Fact]
    public void AMissingLogLineNamesTheNearestOneLogged()
    {
        using var host = Host();
        // Only the click passes. The first search differs from the logged 'Play pressed' in case,
        // and the second is just a part of it, so a match needs the whole line exactly.
        var (code, transcript) = Run(host, "click \"Play\"\nexpect log \"play pressed\"\nexpect log \"Play\"");
        Assert.Equal(1, code);
        Assert.Contains("FAIL: no such line was logged since the script began (a near one: \"Play pressed\")", transcript);
        Assert.Contains("1 passed, 2 failed", transcript);
    }

    /// <summary>
    /// The bad line always comes second, after a valid 'pref set'. That preference staying unset
    /// proves that the whole script is checked before anything runs.
    /// </summary>
    [Theory]
    [InlineData("fly away")]
    [InlineData("frames")]
    [InlineData("frames -3")]
    [InlineData("wait soon")]
    [InlineData("pref set K number 3")]
    [InlineData("pref set K int 3.5")]
    [InlineData("key NoSuchKey")]
    [InlineData("expect weather sunny")]
    [InlineData("click \"unclosed")]
    [InlineData("scene Atlantis")]
    [InlineData("screenshot shot.txt")]
    public void AWrongScriptExitsTwoBeforeRunningAnything(string bad)
    {
        using var host = Host();
        var (code, transcript) = Run(host, "pref set Ran int 1\n" + bad);
        Assert.Equal(2, code);
        Assert.Contains("line 2", transcript);
        Assert.False(host.Prefs.TryGet("Ran", out _));
    }

    /// <summary>
    /// The rows cover too few and too many arguments; each must show the usage of that one kind of
    /// expectation.
    /// </summary>
    [Theory]
    [InlineData("expect text /Canvas/Status", "usage: expect text PATH \"TEXT\"")]
    [InlineData("expect pref Coins", "usage: expect pref KEY VALUE")]
    [InlineData("expect scene Menu now", "usage: expect scene NAME")]
    public void AWrongExpectationLineShowsItsOwnUsage(string bad, string usage)
    {
        using var host = Host();
        var (code, transcript) = Run(host, bad);
        Assert.Equal(2, code);
        Assert.Contains(usage, transcript);
    }

    /// <summary>
    /// Draws one immediate-mode button whose label holds a real line break, and counts its presses.
    /// </summary>
    private sealed class Grid : Component
    {
        public int Pressed;
        protected internal override void OnImmediateGui(ImmediateGui gui)
        {
            if (gui.Button(new UiRectangle(100, 100, 300, 120), "Request\nBanner")) Pressed++;
        }
    }

    [Fact]
    public void ImmediateButtonsAreClickedThroughThePointerByTheirLabel()
    {
        Grid? g = null;
        using var host = HeadlessHost.ForCode(("G", s => g = s.Create("Grid").Add<Grid>()));
        host.Load("G");
        // An immediate-mode button is known only once it has been drawn, so a frame runs before
        // the script looks for it.
        host.Step();
        // The script receives a backslash and an n, which it reads as a line break. The second
        // click has a space there, matches no label and fails, so Pressed stays at 1.
        var (code, transcript) = Run(host, "click \"Request\\nBanner\"\nclick \"Request Banner\"");
        Assert.Equal(1, code);
        Assert.Equal(1, g!.Pressed);
        Assert.Contains("no active button labelled \"Request Banner\"", transcript);
    }

    [Fact]
    public void ImmediateButtonsTakeDownAndUpByTheirLabelAndFailuresStayOnOneLine()
    {
        Grid? g = null;
        using var host = HeadlessHost.ForCode(("G", s => g = s.Create("Grid").Add<Grid>()));
        host.Load("G");
        host.Step();
        // Down and up together make one press. The third command fails, and its message must print
        // the line break in escaped form to stay on one line.
        var (code, transcript) = Run(host, "down \"Request\\nBanner\"\nup \"Request\\nBanner\"\nexpect active \"Request\\nBanner\"");
        Assert.Equal(1, code);
        Assert.Equal(1, g!.Pressed);
        Assert.Contains("2 passed, 1 failed", transcript);
        // Carriage returns are removed so that the closing line break also matches where lines end
        // in CR LF.
        Assert.Contains("FAIL: \"Request\\nBanner\" is an immediate-mode button, not a scene object\n", transcript.Replace("\r", ""));
    }

    [Fact]
    public void ExpectationsTakeAButtonByItsLabel()
    {
        using var host = Host();
        // The new text differs from the object's name, Play, so finding the button below can only
        // have worked through its label.
        host.Engine.FindPath("/Canvas/Play/Label")!.Get<UiText>()!.text = "Start game";
        var (code, transcript) = Run(host, "expect active \"Start game\"\nexpect text \"Start game\" \"Start game\"");
        Assert.True(code == 0, transcript);
    }

    [Fact]
    public void ClickingAButtonsLabelPressesTheButtonAsAPersonWould()
    {
        using var host = Host();
        // The path names the label, which has no button of its own, so the press has to reach the
        // parent for the scene to change.
        var (code, transcript) = Run(host, "click /Canvas/Play/Label\nexpect scene Second");
        Assert.True(code == 0, transcript);
    }

    [Fact]
    public void AScriptStartsAtTheFirstSceneOfTheBuildList()
    {
        // Nothing is loaded here, unlike in Host, so the runner itself has to bring up the first
        // scene.
        using var host = HeadlessHost.ForCode(("Menu", s => s.Create("Here")), ("Second", s => s.Create("Arrived")));
        var (code, transcript) = Run(host, "expect scene Menu\nexpect active Here");
        Assert.True(code == 0, transcript);
    }

    [Fact]
    public void AClickOnACoveredButtonFailsLikeItWouldForAPerson()
    {
        using var host = Host();
        var canvas = host.Engine.FindPath("/Canvas")!;
        // Added last under the canvas and 1280 by 720 in size, the image lies over Play and takes
        // the pointer, so the click must fail and name it.
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(canvas.Transform);
        cover.Add<UiRect>().size = new(1280, 720);
        cover.Add<UiImage>();
        var (code, transcript) = Run(host, "click \"Play\"");
        Assert.Equal(1, code);
        Assert.Contains("taken by /Canvas/Cover", transcript);
    }
}
