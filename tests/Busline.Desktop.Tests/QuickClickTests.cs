using System.Diagnostics;
using System.Numerics;
using Busline.Desktop.Input;
using Busline.Desktop.Window;
using Busline.Engine.Input;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>
/// A click whose press and release fall inside one frame still presses what it was aimed at: the button's
/// edges are queued as the window reports them and handed on one a frame.
/// </summary>
public class QuickClickTests : GameTestBase
{
    [Theory]
    // per frame: the edges that arrived during it ("d" press, "u" release), and the button as sampled after them
    // (D down, U up); expected: what the engine saw in each frame (P pressed, R released, H held, - nothing)
    [InlineData("du:U,:U,:U", "P,R,-")]
    [InlineData("dudu:U,:U,:U,:U,:U", "P,R,P,R,-")]
    [InlineData("d:D,:D,u:U,:U", "P,H,R,-")]
    [InlineData(":D,:D,:U", "P,H,R")]             // no edges queued: the sampled button is followed
    [InlineData("dud:D,:D,:D,:D,u:U,:U", "P,R,P,H,R,-")] // tapped, then pressed again and held
    [InlineData("u:U,:U", "-,-")]                 // a release with nothing held
    public void Edges_reach_the_engine_one_a_frame(string frames, string expected)
    {
        var queue = new PointerButtonQueue();
        var input = new InputState();
        var seen = new List<string>();
        foreach (var frame in frames.Split(','))
        {
            var (edges, sampled) = (frame.Split(':')[0], frame.Split(':')[1] == "D");
            foreach (var e in edges) queue.Push(e == 'd', new Vector2(10, 20));
            input.MovePointer(new Vector2(10, 20));
            queue.Apply(input, sampled, new Vector2(10, 20));
            seen.Add(input.PointerPressedThisFrame ? "P" : input.PointerReleasedThisFrame ? "R" : input.PointerHeld ? "H" : "-");
            typeof(InputState).GetMethod("EndFrame", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(input, null);
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void A_flood_of_edges_is_capped()
    {
        var queue = new PointerButtonQueue();
        for (int i = 0; i < 1000; i++) queue.Push(i % 2 == 0, Vector2.Zero);
        Assert.Equal(PointerButtonQueue.Capacity, queue.Count);
    }

    [SkippableFact]
    public void An_instant_click_in_the_window_presses_a_button()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        Skip.If(!OperatingSystem.IsLinux(), "quick clicks are caught on Linux only");
        Skip.If(Which("xdotool") == null, "xdotool is not installed");

        // where the showcase's "Next scene" button sits in a 1280 x 720 window
        Vector2 at;
        using (var host = GameBoot.Headless())
        {
            host.Load("Showcase");
            host.Step();
            at = host.Engine.Ui.CenterOf(host.Find("\"Next scene\""));
        }

        var dir = Directory.CreateTempSubdirectory("busline-click-");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir.FullName,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "busline.dll"), "--scene", "Showcase", "--prefs", Path.Combine(dir.FullName, "prefs.json") })
            psi.ArgumentList.Add(a);
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var game = new Process { StartInfo = psi };
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(() => lines.Any(l => l.Contains("First frame drawn")), 60), string.Join("\n", lines));
            var window = Run("xdotool", $"search --sync --pid {game.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
            Thread.Sleep(500);
            Run("xdotool", $"mousemove --window {window} {(int)at.X} {(int)at.Y}");
            Thread.Sleep(300);
            Run("xdotool", "click 1");   // press and release at once, no hold
            bool loaded = WaitFor(() => lines.Any(l => l.Contains("Scene ShowcaseSecond loaded.")), 20);
            Assert.True(loaded, "the quick click did not press the button:\n" + string.Join("\n", lines));
        }
        finally
        {
            if (!game.HasExited)
            {
                Run("kill", $"-TERM {game.Id}");
                if (!game.WaitForExit(10_000)) game.Kill(true);
            }
            dir.Delete(true);
        }
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static string Run(string tool, string args)
    {
        var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }
}
