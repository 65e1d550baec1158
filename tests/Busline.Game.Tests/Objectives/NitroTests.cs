/*
 * Checks the nitro boost on the code-built stunt course, where the bus starts at the origin facing
 * +Z and one frame lasts 0.02 s. Track adds the bar, the burners, the camera view and, if asked, a
 * pickup; the course's level controller supplies the button. A pointer press on that button
 * reaches the controller through its trigger bindings, and the tests then read VehicleNitro, the
 * bar's fill, the bus speed and the field of view. Because the effects build up frame by frame,
 * the number of steps before each assertion matters.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.Objectives;
using Busline.Game.Tests.Vehicle;
using Busline.Game.Vehicle;
using Busline.TestSupport;
using static Busline.Game.Tests.Objectives.StuntFixture;

namespace Busline.Game.Tests.Objectives;

/// <summary>The nitro boost on a real bus: the bar, the button, the push and the view, with the button pressed through the pointer.</summary>
public class NitroTests : GameTestBase
{
    /// <summary>
    /// Builds the course for one nitro variant and hands the host to Own. The mode must not be
    /// None, because only a course with a level controller has "/Canvas/NitroButton". Variant 0
    /// drains the bar; variant 1 leaves it alone and gets a much smaller push value, as it acts
    /// every frame.
    /// </summary>
    private HeadlessHost Track(GameMode mode, int variant, float fill, bool pickup = false, float maxVelocity = 50f)
    {
        return Own(Course((s, gear) =>
        {
            // The build callback runs last in the fixture's setup, so the main camera and the
            // stunt gear already exist here.
            s.FindPath("/Main Camera")!.Add<CameraView>().fieldOfView = 60f;
            var hud = s.Create("Hud");
            hud.Add<UiCanvas>();
            var bar = VehicleFixture.Child(hud, "Bar", Vector3.Zero);
            bar.Add<UiRect>();
            var image = bar.Add<UiImage>();
            image.fillAmount = fill;
            var nitro = gear.Add<VehicleNitro>();
            nitro.mode = variant;
            nitro.value = variant == 0 ? 10f : 0.05f;
            nitro.maxVelocity = maxVelocity;
            nitro.startLook = 60f;
            nitro.EndLook = 75f;
            nitro.nitrobar = image;
            nitro.Car1AfterBurner1 = VehicleFixture.Child(gear, "BurnerL", Vector3.Zero);
            nitro.Car1AfterBurner2 = VehicleFixture.Child(gear, "BurnerR", Vector3.Zero);
            nitro.Car1AfterBurner1.SetActive(false);
            nitro.Car1AfterBurner2.SetActive(false);
            if (pickup)
            {
                // Centred 30 m ahead and 2.5 m deep, the volume spans z 28.75 to 31.25, straight
                // in the path of the bus.
                var can = Volume(s, "Pickup", "nitro", new Vector3(0, 1.5f, 30), new Vector3(5, 3, 2.5f));
                can.Add<MeshRenderer>();
                VehicleFixture.Child(can, "FireMobile", Vector3.Zero);
            }
        }, mode));
    }

    private static Vector2 ButtonAt(HeadlessHost host) => host.Engine.Ui.CenterOf(host.Find("/Canvas/NitroButton"));

    [Theory]
    [InlineData(GameMode.Free)]
    [InlineData(GameMode.Career)]
    public void A_full_bar_held_below_top_speed_empties_in_five_seconds_and_the_button_goes(GameMode mode)
    {
        var host = Track(mode, 0, 1f);
        var nitro = host.Find("/Cars/Bus1/StuntGear").Get<VehicleNitro>()!;
        var camera = host.Find("/Main Camera").Get<CameraView>()!;
        var bus = host.Bus();
        // a career level shows the button only after a pickup: stand in for it
        if (mode == GameMode.Career) host.Find("/Canvas/NitroButton").SetActive(true);
        // The pointer is never lifted in this test, so the button and the boost seen going off
        // later were ended by the empty bar and not by a release.
        host.Engine.Input.PointerDown(ButtonAt(host));
        host.Step();
        Assert.True(nitro.NitroClicked);
        Assert.True(host.Find("/Cars/Bus1/StuntGear/BurnerL").ActiveSelf && host.Find("/Cars/Bus1/StuntGear/BurnerR").ActiveSelf);
        double start = host.Engine.Clock.Time;
        host.Step(10);
        Assert.Equal(60f + 40f * 0.22f, camera.fieldOfView, 1);    // widening at 40°/s (eleven fixed steps of 0.02 s)
        Assert.True(bus.Speed > 1.5f, "the boost pushes the bus off the line");
        // 400 frames are 8 s, enough room for a drain of five seconds while still ending the test
        // if the bar stops emptying.
        Assert.True(host.StepUntil(() => nitro.nitrobar!.fillAmount == 0f, 400));
        // The clock was read after the first boosted step, so that step's 0.02 s is added back.
        float took = (float)(host.Engine.Clock.Time - start) + 0.02f;
        Assert.InRange(took, 4.9f, 5.1f);
        Assert.Equal(75f, camera.fieldOfView);
        // The bar reaches zero one frame before the button and the burners are checked, which
        // gives the script a step to react.
        host.Step();
        Assert.False(host.Find("/Canvas/NitroButton").ActiveSelf);
        Assert.False(nitro.NitroClicked);
        Assert.False(host.Find("/Cars/Bus1/StuntGear/BurnerL").ActiveSelf);
        // the view narrows back at 60°/s once no boost is applied
        host.Step(5);
        // Five steps are 0.1 s, or 6 degrees; the range accepts four to six steps' worth, from
        // 70.2 down to 67.3.
        Assert.InRange(camera.fieldOfView, 75f - 60f * 0.12f - 0.5f, 75f - 60f * 0.08f);
        // By now 0.5 s have passed, enough for 30 degrees where only 15 are needed, so an exact 60
        // shows that the narrowing stops at startLook.
        host.Step(20);
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Fact]
    public void At_or_above_the_top_speed_the_held_button_neither_pushes_nor_drains()
    {
        var host = Track(GameMode.Free, 0, 1f, maxVelocity: 3f);
        var bus = host.Bus();
        // The bus is set going at 6 m/s, twice the limit of 3, so the boost is refused from the
        // first frame.
        bus.Get<RigidBody>()!.velocity = bus.Transform.Forward * 6f;
        host.Engine.Input.PointerDown(ButtonAt(host));
        host.Step(30);
        var nitro = host.Find("/Cars/Bus1/StuntGear").Get<VehicleNitro>()!;
        Assert.Equal(1f, nitro.nitrobar!.fillAmount);
        Assert.True(bus.Speed < 6f);
        Assert.True(nitro.NitroClicked);
    }

    [Fact]
    public void The_unmetered_variant_kicks_every_frame_and_keeps_the_bar()
    {
        // A half-full bar would show a change either way, draining or filling.
        var host = Track(GameMode.Free, 1, 0.5f);
        var bus = host.Bus();
        host.Engine.Input.PointerDown(ButtonAt(host));
        host.Step(100);
        Assert.True(bus.Speed > 4.0f, $"speed {bus.Speed}");
        Assert.Equal(0.5f, host.Find("/Cars/Bus1/StuntGear").Get<VehicleNitro>()!.nitrobar!.fillAmount);
        host.Engine.Input.PointerUp(ButtonAt(host));
        host.Step();
        Assert.False(host.Find("/Cars/Bus1/StuntGear").Get<VehicleNitro>()!.NitroClicked);
    }

    /// <summary>An empty bar hides the button; a pickup fills the bar, brings the button back and is gone once the bus is through.</summary>
    [Fact]
    public void A_pickup_fills_the_bar_brings_the_button_back_and_is_used_up()
    {
        var host = Track(GameMode.Free, 0, 0f, pickup: true);
        host.Step();
        Assert.False(host.Find("/Canvas/NitroButton").ActiveSelf);
        var nitro = host.Find("/Cars/Bus1/StuntGear").Get<VehicleNitro>()!;
        host.SharedInput().SetRaceInput(0.6f);
        // The nitrobarimage flag marks the time between touching the pickup and leaving it: the
        // can's looks vanish when it rises, and the object itself is inactive once it falls.
        Assert.True(host.StepUntil(() => nitro.nitrobarimage, 900));
        Assert.False(host.Find("/Pickup").Get<MeshRenderer>()!.Enabled);
        Assert.False(host.Find("/Pickup/FireMobile").ActiveSelf);
        // Filling the bar and showing the button are checked two frames after the touch, not in
        // the same one.
        host.Step(2);
        Assert.Equal(1f, nitro.nitrobar!.fillAmount);
        Assert.True(host.Find("/Canvas/NitroButton").ActiveSelf);
        Assert.True(host.StepUntil(() => !nitro.nitrobarimage, 900));
        Assert.False(host.Find("/Pickup").ActiveSelf);
        host.SharedInput().SetRaceInput(0f);
    }
}
