using Busline.TestSupport;

namespace Busline.Game.Tests.LevelPlay;

/// <summary>
/// A level (or the heliport, or the showcase) that is being played allocates nothing on the game's thread once
/// it is steady: a frame that allocates (a save started by a value written every step, a text rebuilt or a wait
/// made every second) shows up as garbage collections while driving.
/// </summary>
public class SteadyFrameAllocationTests : GameTestBase
{
    [Theory]
    [InlineData("Level1", true)]        // traffic, stops, the route map, the clock
    [InlineData("Level14", true)]
    [InlineData("LevelStunt1", true)]   // the free-mode controller and its score
    [InlineData("Heliport", true)]      // the status line while the rotor spins up (about 5 s from START)
    [InlineData("Showcase", false)]     // a sequence that waits a second at a time
    public void A_started_level_allocates_nothing_per_frame(string scene, bool start)
    {
        var host = Headless();
        var allocating = new List<string>();
        OwnThread.Run(() =>
        {
            host.Load(scene);
            host.Step();
            if (start) host.Click("\"START\"");
            host.Step(240);   // past the first saves and every first use
            for (int frame = 0; frame < 150; frame++)   // whole seconds included: some work runs once a second
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0) allocating.Add($"frame {frame}: {bytes} B");
            }
        });
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }
}
