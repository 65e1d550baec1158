/*
 * Runs the splash and the main menu headlessly and checks what is shown, stored, opened and
 * logged. A test loads a scene through one FrontendWorld, presses objects by their path, steps
 * time, then reads the result back. xUnit builds a new instance of the class per test, so the
 * world is not shared between tests. Within a test the stored numbers outlive a scene load, and
 * the visit tests rely on this: loading the menu again is the next visit.
 */
using Busline.Engine.Input;
using Busline.Game.Foundation;
using Busline.Game.Frontend;

using Busline.TestSupport;

namespace Busline.Game.Tests.Frontend;

/// <summary>The splash and the main menu from the real scenes, pressed through the pointer.</summary>
public sealed class MainMenuTests : GameTestBase
{
    private readonly FrontendWorld _w;

    public MainMenuTests() => _w = Own(new FrontendWorld());

    [Fact]
    public void The_splash_loads_the_menu_after_four_and_a_half_seconds_with_its_ads_asked_for()
    {
        _w.Load(_w.Engine.Scenes.BuildList[0]);
        Assert.Equal("Splash", _w.Scene);
        Assert.Contains(_w.Ads.Requests, r => r.Kind == "interstitial");
        Assert.Contains(_w.Ads.Requests, r => r.Kind == "rewarded");
        // Stops 0.1 s short of the expected 4.5 s, so a splash that leaves early fails the next
        // assert.
        _w.Host.StepSeconds(4.4f);
        Assert.Equal("Splash", _w.Scene);
        Assert.True(_w.ReachScene(SceneNames.MainMenu, 30));
        Assert.NotNull(Busline.Game.Ads.AdsPluginScript.instance);
    }

    [Fact]
    public void A_fresh_store_shows_no_dialog_on_the_first_visit_and_the_dialog_with_a_click_on_the_second()
    {
        _w.Load(SceneNames.MainMenu);
        Assert.False(_w.Active("/Canvas/RateUsDialog"));
        // Loading the menu moves the visit counter: an empty store reads 2 after the first visit
        // and 3 after the second. The dialog opens on the visit that finds 2, so the third load,
        // which finds 3, shows none.
        Assert.Equal(2, _w.Int(PrefKeys.ShowRateDialog));
        Assert.False(_w.ClickSounded());

        _w.Load(SceneNames.MainMenu);
        Assert.True(_w.Active("/Canvas/RateUsDialog"));
        Assert.True(_w.ClickSounded());
        Assert.Equal(3, _w.Int(PrefKeys.ShowRateDialog));

        _w.Load(SceneNames.MainMenu);
        Assert.False(_w.Active("/Canvas/RateUsDialog"));
    }

    [Fact]
    public void Later_closes_the_dialog_and_it_comes_back_two_visits_later()
    {
        // A stored 2 stands for one earlier visit, so the next load opens the dialog at once.
        _w.Engine.Prefs.SetInt(PrefKeys.ShowRateDialog, 2);
        _w.Load(SceneNames.MainMenu);
        _w.Press("/Canvas/RateUsDialog/Box/Later");
        Assert.False(_w.Active("/Canvas/RateUsDialog"));
        // The fallback of 0 lets a missing key pass as well as a stored 0; either way Later must
        // not count as having rated.
        Assert.Equal(0, _w.Int(PrefKeys.AlreadyRated, 0));
        _w.Load(SceneNames.MainMenu);
        Assert.False(_w.Active("/Canvas/RateUsDialog"));
        _w.Load(SceneNames.MainMenu);
        Assert.True(_w.Active("/Canvas/RateUsDialog"));
    }

    [Theory]
    [InlineData("/Canvas/RateUsDialog/Box/Rate", false)]
    [InlineData("/Canvas/RateUsDialog/Box/Stars", true)]
    public void Either_rate_button_opens_the_rating_page_and_the_dialog_never_returns(string button, bool staysOpen)
    {
        _w.Engine.Prefs.SetInt(PrefKeys.ShowRateDialog, 2);
        _w.Load(SceneNames.MainMenu);
        _w.Press(button);
        // Rate closes the dialog and Stars leaves it open, although both store the same flag and
        // open the same page.
        Assert.Equal(staysOpen, _w.Active("/Canvas/RateUsDialog"));
        Assert.Equal(1, _w.Int(PrefKeys.AlreadyRated));
        // Assert.Single proves that exactly one page was opened and hands it over; OriginalString
        // is the text as configured, before Uri normalises it.
        Assert.Equal(_w.PagesSet.Rating, Assert.Single(_w.Pages.Opened).OriginalString);
        // Later brings the dialog back on the second visit, so four visits go past the point where
        // an unrated player would see it again.
        for (int visit = 0; visit < 4; visit++)
        {
            _w.Load(SceneNames.MainMenu);
            Assert.False(_w.Active("/Canvas/RateUsDialog"));
        }
    }

    [Theory]
    [InlineData("/Canvas/MoreGames", "moreApps")]
    [InlineData("/Canvas/LikeUs", "social")]
    [InlineData("/Canvas/NewGame", "crossPromotion")]
    public void The_page_buttons_open_their_pages_from_the_settings(string button, string page)
    {
        _w.Load(SceneNames.MainMenu);
        _w.Press(button);
        var opened = Assert.Single(_w.Pages.Opened);
        var pages = _w.PagesSet;
        var want = page switch { "moreApps" => pages.MoreApps, "social" => pages.Social, _ => pages.CrossPromotion };
        Assert.Equal(want, opened.OriginalString);
        Assert.StartsWith("https://", opened.AbsoluteUri);
    }

    [Fact]
    public void A_page_that_is_not_http_is_refused_and_an_empty_one_opens_nothing()
    {
        // The JSON leaves out crossPromotion, which makes New Game the empty-address case beside
        // the file and javascript ones.
        _w.Engine.AddService(GamePages.Read("""{ "pages": { "moreApps": "file:///etc/passwd", "social": "javascript:alert(1)" } }""", "test settings"));
        _w.Load(SceneNames.MainMenu);
        _w.Press("/Canvas/MoreGames");
        _w.Press("/Canvas/LikeUs");
        _w.Press("/Canvas/NewGame");
        Assert.Empty(_w.Pages.Opened);
        // The three log lines show that the presses arrived and were turned down for different
        // reasons; an empty page list alone would also fit buttons that did nothing.
        Assert.True(_w.Host.Logged("Outside page not opened (only http and https pages are opened, not file): file:///etc/passwd"));
        Assert.True(_w.Host.Logged("Outside page not opened (only http and https pages are opened, not javascript): javascript:alert(1)"));
        Assert.True(_w.Host.Logged("Outside page not opened (the address is empty): "));
        Assert.Equal(SceneNames.MainMenu, _w.Scene);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_no_closes_it_and_yes_quits()
    {
        _w.Load(SceneNames.MainMenu);
        // Three presses in a row tell opening from toggling: a toggle would have closed the dialog
        // on the second one.
        for (int i = 0; i < 3; i++)
        {
            _w.Engine.Input.Press(Key.Escape);
            _w.Host.Step();
            _w.Engine.Input.Release(Key.Escape);
            Assert.True(_w.Active("/Canvas/ExitDialog"));
        }
        _w.Press("/Canvas/ExitDialog/Box/No");
        Assert.False(_w.Active("/Canvas/ExitDialog"));
        Assert.False(_w.Engine.QuitRequested);

        _w.Press("/Canvas/Quit");
        Assert.True(_w.Active("/Canvas/ExitDialog"));
        _w.Press("/Canvas/ExitDialog/Box/Yes");
        Assert.True(_w.Engine.QuitRequested);
    }

    [Fact]
    public void The_first_Play_of_a_run_shows_an_interstitial_and_the_second_does_not()
    {
        _w.Engine.Prefs.SetInt(PrefKeys.AlreadyRated, 1); // no rate-us dialog over Play on the second visit
        // Starts at the splash because that scene asks for the interstitial that Play is to show.
        _w.Load(_w.Engine.Scenes.BuildList[0]);
        Assert.True(_w.ReachScene(SceneNames.MainMenu));
        _w.Host.StepSeconds(1.2f); // the splash's interstitial has loaded by now
        _w.Press("/Canvas/Play");
        Assert.True(_w.Ads.IsCovering);
        Assert.True(MainMenuScriptNew.isfirsttimeplay);
        Assert.True(_w.Active("/Canvas/Loading"));
        _w.TapAdClose();
        Assert.True(_w.ReachScene(SceneNames.ModeSelection));

        _w.Press("/Canvas/Back");
        Assert.True(_w.ReachScene(SceneNames.MainMenu));
        // Waits as long as before the first Play, so an uncovered screen is not merely an ad that
        // had no time to load.
        _w.Host.StepSeconds(1.2f);
        _w.Press("/Canvas/Play");
        Assert.False(_w.Ads.IsCovering);
        Assert.True(_w.ReachScene(SceneNames.ModeSelection));
    }

    [Fact]
    public void The_slideshow_shows_each_picture_for_six_seconds_and_wraps_to_the_first()
    {
        _w.Load(SceneNames.MainMenu);
        // Joins the numbers of all active slides: two at once would read "1,2" and none would read
        // "", so a single number also proves that only one is shown.
        string Shown() => string.Join(",", Enumerable.Range(1, 4).Where(i => _w.Active($"/Canvas/Slideshow/Slide{i}")));
        Assert.Equal("1", Shown());
        var seen = new List<string>();
        float at = 0f;
        // Takes a time since the load and steps only the difference from the last one, e.g. from
        // 5.9 to 6.1 steps 0.2 s. Times must therefore rise.
        void StepTo(float t) { _w.Host.StepSeconds(t - at); at = t; }
        for (int i = 1; i <= 5; i++)
        {
            // Samples 0.1 s either side of 6, 12, 18, 24 and 30 s. The pair around 24 s reads "4",
            // "1", which is the wrap.
            StepTo(6f * i - 0.1f);
            seen.Add(Shown());
            StepTo(6f * i + 0.1f);
            seen.Add(Shown());
        }
        Assert.Equal(new[] { "1", "2", "2", "3", "3", "4", "4", "1", "1", "2" }, seen);
    }
}
