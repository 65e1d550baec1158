/*
 * Plays the garage scene headless through FrontendWorld, mostly by pressing its buttons with the
 * pointer, and checks stored preferences, visible widgets and the scene reached. Open writes the
 * preferences first and then loads the scene, after which Right browses from bus 1. Ownership,
 * cash and the chosen bus live in the preferences, so they outlast a scene change within a test.
 * The later tests drive the camera by input axes and simulated time instead of buttons.
 */
using System.Numerics;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.Frontend;

using Busline.TestSupport;

namespace Busline.Game.Tests.Frontend;

/// <summary>The garage from the real scene: browsing, buying, the rewarded video, Select and the orbit camera.</summary>
public sealed class GarageTests : GameTestBase
{
    private readonly FrontendWorld _w;

    public GarageTests() => _w = Own(new FrontendWorld());

    /// <summary>
    /// Looked up at each use because the component exists only once the scene has been loaded.
    /// </summary>
    private BusSelectionScriptNew Garage => BusSelectionScriptNew.instance!;
    private string Cash => _w.Host.Find("/Canvas/Cash/Amount").Get<UiText>()!.text;
    private string Price => _w.Host.Find("/Canvas/Price").Get<UiText>()!.text;

    /// <summary>
    /// Mode 2 is Career and mode 1 is Free. The level goes into the Career counter only, so a Free
    /// test has to store CurrentLevelFree itself.
    /// </summary>
    private void Open(int cash = 0, int mode = 2, int level = 1)
    {
        _w.Engine.Prefs.SetInt(PrefKeys.UserCash, cash);
        _w.Engine.Prefs.SetInt(PrefKeys.SelectedMode, mode);
        _w.Engine.Prefs.SetInt(PrefKeys.CurrentLevel, level);
        _w.Load(SceneNames.BusSelection);
        _w.Host.Step();
    }

    private void Right(int times = 1)
    {
        // Press fails when the arrow is hidden, so from bus 1 at most five steps are possible.
        for (int i = 0; i < times; i++) { _w.Press("/Canvas/Right"); _w.Host.Step(); }
    }

    [Theory]
    [InlineData(2, "1500 coins")]
    [InlineData(3, "3000 coins")]
    [InlineData(6, "12000 coins")]
    public void A_locked_bus_shows_its_lock_and_the_price_of_its_place_in_the_list(int bus, string price)
    {
        Open();
        Assert.False(_w.Active("/Canvas/Left"));
        Right(bus - 1);
        Assert.Equal(bus, Garage.currentBus);
        Assert.True(_w.Active("/Canvas/Locked"));
        Assert.True(_w.Active("/Canvas/Buy"));
        // Bus 1 has no price, so the list starts at bus 2: bus 2 shows the first entry, 1500, and
        // bus 6 the fifth, 12000.
        Assert.Equal(price, Price);
        Assert.True(_w.Active("/Canvas/Left"));
        Assert.Equal(bus != 6, _w.Active("/Canvas/Right"));
    }

    [Fact]
    public void Buying_at_exactly_the_price_leaves_nothing_and_the_bus_stays_owned()
    {
        Open(cash: 3000);
        Right(2);
        _w.Press("/Canvas/Buy");
        Assert.True(_w.Active("/Canvas/BuyDialog"));
        Assert.False(_w.Active("/Canvas/NotEnoughCashDialog"));
        _w.Press("/Canvas/BuyDialog/Box/Yes");
        Assert.False(_w.Active("/Canvas/BuyDialog"));
        Assert.Equal(0, _w.Int(PrefKeys.UserCash));
        Assert.Equal(1, _w.Int(PrefKeys.BusStatus(3)));
        Assert.Equal("0", Cash);
        Assert.False(_w.Active("/Canvas/Locked"));
        // Buying removes the lock at once but leaves the price text. Browsing away and back
        // redraws it as empty.
        Assert.Equal("3000 coins", Price);
        _w.Press("/Canvas/Left");
        _w.Press("/Canvas/Right");
        Assert.Equal("", Price);
        Assert.False(_w.Active("/Canvas/Buy"));
    }

    [Fact]
    public void Too_few_coins_bring_the_notice_and_nothing_is_written()
    {
        // One coin short of the 1500 that bus 2 costs.
        Open(cash: 1499);
        Right();
        _w.Press("/Canvas/Buy");
        Assert.True(_w.Active("/Canvas/NotEnoughCashDialog"));
        Assert.False(_w.Active("/Canvas/BuyDialog"));
        _w.Press("/Canvas/NotEnoughCashDialog/Box/OK");
        Assert.False(_w.Active("/Canvas/NotEnoughCashDialog"));
        Assert.True(_w.Active("/Canvas/Buy"));
        Assert.Equal(1499, _w.Int(PrefKeys.UserCash));
        // -999 is the fallback of Int, so this proves the ownership key was never written, not
        // merely that it holds 0.
        Assert.Equal(-999, _w.Int(PrefKeys.BusStatus(2)));
    }

    [Fact]
    public void Yes_after_browsing_to_a_dearer_or_owned_bus_behind_the_dialog_charges_nothing()
    {
        // 2000 coins cover bus 2 at 1500 but not bus 3 at 3000, and bus 4 is already owned.
        Open(cash: 2000);
        _w.Engine.Prefs.SetInt(PrefKeys.BusStatus(4), 1);
        Right();
        _w.Press("/Canvas/Buy");
        Assert.True(_w.Active("/Canvas/BuyDialog"));
        // the arrows come back every frame, also while the dialog is open
        Assert.True(_w.Active("/Canvas/Right"));
        // The methods are called directly, so the test does not depend on what the pointer can
        // reach while the dialog is open.
        Garage.RightButtonClicked();
        Garage.YesButtonClickedBuyDialog();
        // Yes judges the bus on show now, not the one the dialog was opened for: bus 3 is too
        // dear, so the notice appears.
        Assert.Equal(2000, _w.Int(PrefKeys.UserCash));
        Assert.Equal(-999, _w.Int(PrefKeys.BusStatus(3)));
        Assert.True(_w.Active("/Canvas/NotEnoughCashDialog"));

        Garage.OkButtonNotEnoughCash();
        Garage.RightButtonClicked();
        Garage.YesButtonClickedBuyDialog();
        // Bus 4 is on show here and owned, so Yes must not charge for it again.
        Assert.Equal(2000, _w.Int(PrefKeys.UserCash));
    }

    [Fact]
    public void Browsing_shows_one_information_panel_at_a_time_with_the_bus_own_figures()
    {
        Open();
        for (int bus = 1; bus <= 6; bus++)
        {
            // Collecting the numbers of the visible panels catches both a panel left on and a
            // missing one.
            var shown = Enumerable.Range(1, 6).Where(i => _w.Active($"/Canvas/Info/busInfo{i}")).ToArray();
            Assert.Equal(new[] { bus }, shown);
            // Turntable children count from 0, so bus 4 is child 3.
            Assert.Equal(new[] { bus }, Enumerable.Range(1, 6).Where(i => _w.Host.Find($"/Garage/Turntable").Child(i - 1).ActiveSelf).ToArray());
            if (bus < 6) Right();
        }
        var coach = _w.Host.Find("/Canvas/Info/busInfo4").Get<BusInfoPanel>()!;
        var vehicle = _w.Host.Find("/Garage/Turntable/Coach").Get<Busline.Kit.Vehicles.RaycastVehicle>()!;
        // The vehicle holds metres per second and the panel km/h, hence the factor 3.6.
        Assert.Equal(vehicle.topSpeed * 3.6f, coach.TopSpeedKmh, 3);
        Assert.Equal("Coach", _w.Host.Find("/Canvas/Info/busInfo4/Name").Get<UiText>()!.text);
    }

    [Fact]
    public void Select_on_bus_one_with_no_key_stores_it_and_starts_the_chosen_level()
    {
        Open(mode: 2, level: 1);
        _w.Press("/Canvas/Select");
        Assert.Equal(1, _w.Int(PrefKeys.SelectedBus));
        // the delayed start runs on a later frame, through the loading panel
        Assert.Equal(SceneNames.BusSelection, _w.Scene);
        Assert.True(_w.ReachScene("Level1", 600));
    }

    [Theory]
    [InlineData(1, 4, "LevelStunt4")]
    [InlineData(2, 7, "Level7")]
    public void Select_on_an_owned_bus_starts_the_level_of_the_chosen_mode(int mode, int level, string scene)
    {
        _w.Engine.Prefs.SetInt(PrefKeys.BusStatus(5), 1);
        // The other mode's counter gets a different level, so reading the wrong key would lead to
        // Level11 or LevelStunt12 and the test would fail.
        _w.Engine.Prefs.SetInt(PrefKeys.CurrentLevelFree, mode == 1 ? level : 11);
        Open(mode: mode, level: mode == 2 ? level : 12);
        Right(4);
        _w.Press("/Canvas/Select");
        Assert.Equal(5, _w.Int(PrefKeys.SelectedBus));
        Assert.True(_w.ReachScene(scene, 600));
    }

    [Theory]
    [InlineData(2, 16, "Level16")]
    [InlineData(1, 0, "LevelStunt0")]
    public void A_level_that_is_not_in_the_build_is_named_and_the_garage_stays_usable(int mode, int level, string scene)
    {
        Open(mode: mode, level: level);
        // Open fills only the Career counter, so the Free one is stored here, before Select is
        // pressed.
        _w.Engine.Prefs.SetInt(PrefKeys.CurrentLevelFree, level);
        _w.Press("/Canvas/Select");
        _w.Host.Step(5);
        Assert.True(_w.Host.Logged($"Scene {scene} cannot be loaded: it is not in the build list."));
        Assert.Equal(SceneNames.BusSelection, _w.Scene);
        // A loading panel left open would keep the player stuck, so it must be hidden again and
        // the arrow must still work.
        Assert.False(_w.Active("/Canvas/Loading"));
        _w.Press("/Canvas/Right");
        Assert.Equal(2, Garage.currentBus);
    }

    [Fact]
    public void Select_on_a_locked_bus_asks_to_buy_it_and_a_game_mode_other_than_one_or_two_loads_nothing()
    {
        Open(cash: 5000, mode: 0);
        Right();
        _w.Press("/Canvas/Select");
        Assert.True(_w.Active("/Canvas/BuyDialog"));
        _w.Press("/Canvas/BuyDialog/Box/Yes");
        // The first Select only opened the purchase dialog. Now that the bus is owned, a second
        // one really selects it.
        _w.Press("/Canvas/Select");
        _w.Host.Step(5);
        // The chosen bus is stored even though no level can start without a mode.
        Assert.Equal(2, _w.Int(PrefKeys.SelectedBus));
        Assert.Equal(SceneNames.BusSelection, _w.Scene);
        Assert.False(_w.Active("/Canvas/Loading"));
        Assert.Single(_w.Host.LogLines.Lines, l => l.Contains("no game mode is chosen (SelectedMode is 0)"));
    }

    [Fact]
    public void Each_watched_video_pays_one_hundred_once_and_one_closed_early_pays_nothing()
    {
        // The video is requested in the first scene of the build list, so that scene has to run
        // before the garage can show one.
        _w.Load(_w.Engine.Scenes.BuildList[0]);
        _w.Host.StepSeconds(1.2f); // the splash's rewarded video has loaded
        Open(cash: 50);
        _w.Press("/Canvas/Video");
        Assert.True(_w.Ads.IsCovering);
        // Closing after 2 seconds is too early to earn the reward, while the 5.5 seconds used
        // below are enough.
        _w.Host.StepSeconds(2f);
        _w.TapAdClose();
        Assert.Equal(50, _w.Int(PrefKeys.UserCash));

        for (int video = 1; video <= 2; video++)
        {
            // Gives the next video time to load after the previous one was closed. The totals then
            // go from 50 to 150 and 250.
            _w.Host.StepSeconds(1.2f);
            _w.Press("/Canvas/Video");
            Assert.True(_w.Ads.IsCovering);
            _w.Host.StepSeconds(5.5f);
            _w.TapAdClose();
            _w.Host.Step(3);
            Assert.Equal(50 + 100 * video, _w.Int(PrefKeys.UserCash));
            Assert.Equal((50 + 100 * video).ToString(), Cash);
        }
    }

    [Fact]
    public void A_garage_that_was_left_is_never_paid_into()
    {
        Open(cash: 0);
        // The ad object is fetched while the garage is open and its reward event is raised after
        // the main menu has replaced it, so a handler left behind by the garage would show up as
        // 100 coins.
        var ads = Busline.Game.Ads.AdsPluginScript.instance!;
        _w.Load(SceneNames.MainMenu);
        ads.onRewardedAdComplete.Invoke(_w.Engine);
        Assert.Equal(0, _w.Int(PrefKeys.UserCash));
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0f, -40f)]
    [InlineData(25f, 300f)]
    [InlineData(-25f, -300f)]
    public void Dragging_turns_the_orbit_and_its_height_angle_never_leaves_the_limits(float mouseX, float mouseY)
    {
        Open();
        var orbit = _w.Host.Find("/Main Camera").Get<MouseOrbitScript>()!;
        var area = _w.Host.Find("/Canvas/DragArea");
        var start = _w.Engine.Ui.CenterOf(area) + new Vector2(120, 120);
        float x0 = orbit.x;
        _w.Engine.Input.PointerDown(start);
        _w.Host.Step();
        for (int i = 0; i < 30; i++)
        {
            // The pointer takes the same path in every row, yet the turn must follow the sign of
            // Mouse X, so the angles come from the axes and not from the pointer position.
            _w.Engine.Input.MovePointer(start + new Vector2(i, -i));
            _w.Engine.Input.SetAxis("Mouse X", mouseX);
            _w.Engine.Input.SetAxis("Mouse Y", mouseY);
            _w.Host.Step();
            // Checked after every frame, so a single frame beyond the limits fails even if a later
            // one corrects it.
            Assert.InRange(orbit.y, -20f, 80f);
        }
        Assert.True(orbit.isDrag);
        _w.Engine.Input.PointerUp(start);
        _w.Engine.Input.SetAxis("Mouse X", 0);
        _w.Engine.Input.SetAxis("Mouse Y", 0);
        _w.Host.Step();
        Assert.False(orbit.isDrag);
        if (mouseX > 0) Assert.True(orbit.x > x0);
        if (mouseX < 0) Assert.True(orbit.x < x0);
        // The drag is logged once for the whole gesture, not once per frame.
        Assert.Single(_w.Host.LogLines.Lines, l => l == "Drag");
        // without a drag the camera eases into the last orbit pose and stays there
        _w.Host.StepSeconds(3f);
        // The orbit pose lies the orbit distance behind the target, turned by pitch y and yaw x.
        // With both angles 0 it is the target position plus (0, 0, -distance).
        var want = Vector3.Transform(new Vector3(0, 0, -orbit.distance), Engine.Core.Transform.FromEuler(new Vector3(orbit.y, orbit.x, 0))) + orbit.target!.Transform.Position;
        Assert.True(Vector3.Distance(want, orbit.Transform.Position) < 0.05f);
    }

    /// <summary>
    /// Euler angles read back as 0 to 360, so pitches above 180 need 360 taken off: 350 becomes
    /// -10, and 300 becomes -60, which the lower limit raises to -20.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(15f, 15f)]
    [InlineData(300f, -20f)]
    public void A_camera_tilted_above_the_horizon_reads_as_a_negative_height_angle(float pitch, float want)
    {
        Open();
        var orbit = _w.Engine.ActiveScene.Create("Probe").Add<MouseOrbitScript>();
        // Set before the first step, so that the orbit takes its starting angles from this pose.
        orbit.Transform.EulerAngles = new Vector3(pitch, 30f, 0f);
        _w.Host.Step();
        Assert.Equal(want, orbit.y, 2);
        Assert.Equal(30f, orbit.x, 2);
    }

    [Fact]
    public void The_opening_sweep_decides_the_camera_for_a_second_and_a_half_then_the_orbit_takes_over()
    {
        Open();
        var camera = _w.Host.Find("/Main Camera");
        var sweep = camera.Get<CameraSweep>()!;
        _w.Host.StepSeconds(0.5f);
        var during = camera.Transform.Position;
        _w.Host.StepSeconds(0.9f);
        // About 1.4 seconds have passed here and the sweep still runs. The next 0.2 seconds take
        // it past its end at 1.5, where it switches itself off.
        Assert.True(sweep.Enabled);
        _w.Host.StepSeconds(0.2f);
        Assert.False(sweep.Enabled);
        // from where the sweep left it, the camera eases into the orbit pose
        var orbit = camera.Get<MouseOrbitScript>()!;
        _w.Host.StepSeconds(3f);
        var want = Vector3.Transform(new Vector3(0, 0, -orbit.distance), Engine.Core.Transform.FromEuler(new Vector3(orbit.y, orbit.x, 0))) + orbit.target!.Transform.Position;
        Assert.True(Vector3.Distance(want, camera.Transform.Position) < 0.05f);
        // half-way through the sweep the camera was still on its way round, not in the orbit pose
        Assert.True(Vector3.Distance(during, want) > 3f);
    }

    [Fact]
    public void Cheat_owns_every_bus_without_touching_the_coins_and_the_bus_on_show_changes_at_the_next_browse()
    {
        Open(cash: 70);
        Right();
        Assert.True(_w.Active("/Canvas/Locked"));
        Garage.Cheat();
        Assert.True(_w.Active("/Canvas/Locked"));
        // Bus 1 gets a key as well, although it counts as owned without one.
        for (int bus = 1; bus <= 6; bus++) Assert.Equal(1, _w.Int(PrefKeys.BusStatus(bus)));
        Assert.Equal(70, _w.Int(PrefKeys.UserCash));
        // Moves on to bus 3, whose panel is drawn from the new ownership keys, so lock and price
        // are gone.
        Right();
        Assert.False(_w.Active("/Canvas/Locked"));
        Assert.Equal("", Price);
    }
}
