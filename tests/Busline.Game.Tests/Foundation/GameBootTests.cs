/*
 * Checks that the real content passes the scene check and that a freshly booted engine loads its
 * first listed scene without logging an error.
 */
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.Foundation;

public class GameBootTests : GameTestBase
{
    [Fact]
    public void Every_scene_of_the_real_build_list_passes_the_scene_check()
    {
        Assert.Empty(GameBoot.CheckScenes());
    }

    [Fact]
    public void The_booted_engine_starts_the_first_scene_of_the_build_list()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        // The sink is attached before the boot, so errors logged while the engine is created count
        // too.
        log.AddSink(sink);
        using var engine = GameBoot.Create(new MemoryPreferenceBackend(), log);
        Assert.True(engine.LoadNow(engine.Scenes.BuildList[0]));
        Assert.Equal(engine.Scenes.BuildList[0], engine.ActiveScene.Name);
        Assert.Empty(sink.LinesAt(LogLevel.Error));
    }
}
