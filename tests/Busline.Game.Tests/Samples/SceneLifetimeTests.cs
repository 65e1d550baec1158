using System.Runtime.CompilerServices;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Hosting;
using Busline.TestSupport;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Samples;

public class SceneLifetimeTests : GameTestBase
{
    private readonly ITestOutputHelper _out;
    public SceneLifetimeTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void A_thousand_round_trips_through_the_showcase_scenes_leave_no_old_scene_alive()
    {
        var host = Headless();
        host.Load("Showcase");
        var oldScenes = new List<WeakReference>();
        const int trips = 1500; // 500 to warm up (tiered compilation settles), then the thousand that count
        long afterWarmUp = RoundTrips(host, trips, oldScenes);
        var errors = host.LogLines.LinesAt(Engine.Logging.LogLevel.Error);
        host.LogLines.Clear(); // the memory log keeps every "Scene ... loaded." line; leave it out of the figure
        long atEnd = SettledMemory();
        _out.WriteLine($"managed memory after 500 round trips {afterWarmUp / 1024} KiB, after {trips}: {atEnd / 1024} KiB");

        Assert.All(oldScenes, w => Assert.False(w.IsAlive, "a scene that was left is still reachable"));
        Assert.Empty(errors);
    }

    // out of line, so that no stack slot of the test itself still holds a scene when it looks
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long RoundTrips(HeadlessHost host, int trips, List<WeakReference> oldScenes)
    {
        long afterWarmUp = 0;
        for (int i = 0; i < trips; i++)
        {
            if (i < 20) Remember(host.Scene, oldScenes);
            host.Click("\"Next scene\"");           // through the loading panel
            Assert.True(host.StepUntil(() => host.Scene.Name == "ShowcaseSecond", 30), $"trip {i}: no second scene");
            if (i < 20) Remember(host.Scene, oldScenes);
            host.Click("\"Back\"");                 // a direct load
            Assert.True(host.StepUntil(() => host.Scene.Name == "Showcase", 30), $"trip {i}: not back");
            if (i == 499) { host.LogLines.Clear(); afterWarmUp = SettledMemory(); }
        }
        return afterWarmUp;
    }

    // kept out of line so no local in the test method holds the scene
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(Scene scene, List<WeakReference> into)
    {
        into.Add(new WeakReference(scene));
        into.Add(new WeakReference(scene.Roots[0]));
        into.Add(new WeakReference(scene.Roots[^1].Components.Count > 0 ? scene.Roots[^1].Components[0] : scene.Roots[^1]));
    }

    private static long SettledMemory()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
