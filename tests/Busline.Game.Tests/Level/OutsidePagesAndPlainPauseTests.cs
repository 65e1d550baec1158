/*
 * Checks two ways of leaving or halting a level through the user interface. The promotion tests
 * swap a Recorder in as the page opener, play the career fixture of LevelWorld past its objective
 * dialog, click, and then read which addresses reached the recorder. The settings reader is tested
 * alone on small JSON texts. The pause test builds its own panel objects in the running scene and
 * calls the panel's button methods directly.
 */
using Busline.Engine.Core;
using Busline.Engine.Platform;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.TestSupport;
using static Busline.Game.Tests.LevelPlay.LevelWorld;

namespace Busline.Game.Tests.LevelPlay;

/// <summary>The cross-promotion button's page from the build settings, and the plain pause panel.</summary>
public class OutsidePagesAndPlainPauseTests : GameTestBase
{
    private sealed class Recorder : IPageOpener
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri page) => Opened.Add(page);
    }

    [Fact]
    public void The_cross_promotion_button_opens_the_page_of_the_build_settings_and_goes_away()
    {
        var host = Own(Host());
        var opener = new Recorder();
        host.Engine.AddService<IPageOpener>(opener);
        host.Level(Career).Started();
        host.Click(UI + "/Canvas/HUD/CrossPromotion");
        var expected = GamePages.ReadFile(Path.Combine(GameBoot.ContentRoot(), "settings.json")).CrossPromotion;
        // Checked before the Uri is built: an empty page setting fails here with a clear message
        // instead of throwing in the Uri constructor.
        Assert.StartsWith("https://", expected);
        Assert.Equal(new Uri(expected), Assert.Single(opener.Opened));
        Assert.False(host.Active(UI + "/Canvas/HUD/CrossPromotion"));
    }

    [Fact]
    public void Its_close_button_only_hides_it()
    {
        var host = Own(Host());
        var opener = new Recorder();
        host.Engine.AddService<IPageOpener>(opener);
        host.Level(Career).Started();
        host.Click(UI + "/Canvas/HUD/CrossPromotion/Close");
        Assert.Empty(opener.Opened);
        Assert.False(host.Active(UI + "/Canvas/HUD/CrossPromotion"));
    }

    // a settings file -> the promoted page read, and whether a problem is named
    [Theory]
    [InlineData("{ \"pages\": { \"crossPromotion\": \"https://a.example/x\" } }", "https://a.example/x", false)]
    [InlineData("{ \"ads\": {} }", "", true)]
    [InlineData("{ \"pages\": { \"crossPromotion\": 5 } }", "", true)]
    [InlineData("{ \"pages\": { \"crossPromoton\": \"https://a.example/x\" } }", "", true)]
    [InlineData("{ \"pages\": ", "", true)]
    public void The_pages_section_is_read_strictly_and_a_bad_entry_is_named(string json, string promoted, bool problem)
    {
        // The fourth case misspells the key and the fifth is cut off in mid-object; both must give
        // an empty page and a named problem, not an exception.
        var pages = GamePages.Read(json, "settings.json");
        Assert.Equal(promoted, pages.CrossPromotion);
        Assert.Equal(problem, pages.Problems.Count > 0);
    }

    [Fact]
    public void A_page_that_is_not_http_is_never_handed_to_the_opener()
    {
        var host = Own(Host());
        var opener = new Recorder();
        host.Engine.AddService<IPageOpener>(opener);
        // A file address is a well-formed absolute Uri, so it is the scheme that must stop it. The
        // recorder staying empty and the log line together show that the click was handled and
        // refused.
        host.Engine.AddService(GamePages.Read("{ \"pages\": { \"crossPromotion\": \"file:///etc/passwd\" } }", "test"));
        host.Level(Career).Started();
        host.Click(UI + "/Canvas/HUD/CrossPromotion");
        Assert.Empty(opener.Opened);
        Assert.Contains(host.LogLines.Lines, l => l.StartsWith("Outside page not opened (only http and https"));
    }

    [Fact]
    public void The_plain_pause_panel_stops_and_restarts_time_and_its_restart_reloads_the_level_directly_at_time_scale_zero()
    {
        var host = Own(Host()).Level(Career).Started();
        var holder = host.Scene.Create("PlainPause");
        var panel = host.Scene.Create("Panel");
        // Both objects start hidden, so finding them active later proves that the button methods
        // showed them.
        panel.SetActive(false);
        var loadingImage = host.Scene.Create("LoadingImage");
        loadingImage.SetActive(false);
        var pause = holder.Add<newpause>();
        pause.pausedialoug = panel;
        pause.loadingimg = loadingImage;

        pause.pausebtn();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        pause.resumebtn();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);

        // Kept to compare after the restart: the scene name is the same before and after, so only
        // a different controller instance proves a reload.
        var first = host.Controller();
        pause.pausebtn();
        pause.Restartbtn();
        Assert.True(loadingImage.ActiveSelf);
        // A single frame is enough for the new controller to exist; there is no waiting through a
        // loading panel as ArrivesAt does.
        host.Step();
        Assert.NotSame(first, host.Controller());
        Assert.Equal(Career, host.Scene.Name);
        // The reloaded level gets one more frame, which must bring up its objective dialog even
        // though pausebtn left time stopped.
        host.Step();
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        Assert.True(host.Active(Objective));
    }
}
