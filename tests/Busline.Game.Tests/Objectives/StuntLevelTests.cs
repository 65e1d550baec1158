/*
 * Plays two shipped stunt courses from start to reward. The first is driven with nothing but the
 * on-screen accelerator, held through the pointer; the other is handed to the autopilot, which
 * follows a plan made by StuntCourse.For. Both tests step the host frame by frame and note
 * short-lived states on the way, since slow motion, jumps and boosts are over by the time the
 * course ends. The final checks read the score and the stored prefs.
 */
using Busline.Engine.UI;
using Busline.Game.Autopilot;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;
using Busline.Game.Vehicle;
using Busline.TestSupport;

namespace Busline.Game.Tests.Objectives;

/// <summary>The first stunt course as shipped, played from a fresh store with the on-screen controls.</summary>
public class StuntLevelTests : GameTestBase
{
    [Fact]
    public void The_first_course_is_won_with_the_accelerator_held_and_pays_its_reward()
    {
        var host = Headless();
        host.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        host.Load("LevelStunt1");
        host.Step();
        Assert.Equal(0f, host.Engine.Clock.TimeScale);              // waiting behind the objective dialog
        host.Click("/LevelUI/Canvas/Objective/Panel/Start");
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        var bus = host.Engine.FindOfType<VehicleManager>()!.m_currentVehicle!;
        Assert.Equal("CityBus", bus.Object.Name);
        Assert.NotNull(bus.Object.Child("StuntGear"));

        var pedal = host.Engine.Ui.CenterOf(host.Find("/LevelUI/Canvas/HUD/Controls/Accelerator"));
        // The pointer goes down on the pedal and is not lifted again, so the accelerator is held
        // through the whole loop.
        host.Engine.Input.MovePointer(pedal);
        host.Engine.Input.PointerDown(pedal);
        // These latch: a single frame in the air or at a time scale of 0.2 is enough to set them
        // for good.
        bool slowed = false, jumped = false;
        var controller = GameplayFreeModeScript.instance!;
        // The cap of 3600 frames, a minute at 60 frames per second, keeps a course that never
        // finishes from hanging the test.
        for (int i = 0; i < 60 * 60 && !controller.HasEnded; i++)
        {
            host.Step();
            slowed |= host.Engine.Clock.TimeScale == 0.2f;
            jumped |= bus.WheelsOnGround == 0;
        }
        Assert.True(controller.HasEnded, "the course ends within a minute of driving");
        Assert.True(jumped && slowed, "the kicker throws the bus into the air in slow motion");
        Assert.Equal(30, GetPoints.instance!.score);
        Assert.True(host.Find("/LevelUI/Canvas/LevelComplete").ActiveSelf);
        Assert.Equal(200, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        // A win in this mode moves only its own level counter from 1 to 2; the separate
        // TotalLevels entry must stay at 1.
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.TotalLevelsFree, 1));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.TotalLevels, 1));
        Assert.True(StuntFinalPosition.HoldsBus);
        // Nothing in the test steers, so full left here comes from the finish holding the bus.
        Assert.Equal(-1f, bus.steerInput);
        Assert.True(host.Logged("ok"));
        Assert.False(host.Find("/StuntHud/Failed").Get<UiImage>()!.Enabled);
    }

    /// <summary>The autopilot on a course with a nitro stretch: it picks the nitro up, holds the button there through the pointer, and wins.</summary>
    [Fact]
    public void The_autopilot_holds_the_nitro_where_the_course_marks_it_and_wins_the_course()
    {
        var host = Headless();
        host.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        host.Prefs.SetInt(PrefKeys.CurrentLevelFree, 3);
        host.FrameTime = 1f / 60f;
        host.Load("LevelStunt3");
        host.Step();
        // A null plan means the course could not be planned; the reason in why becomes the failure
        // message.
        var plan = StuntCourse.For(host.Engine, out var why);
        Assert.True(plan != null, why);
        // Without a marked nitro stretch the boost check below would have nothing to prove.
        Assert.NotEmpty(host.Engine.FindOfType<StuntCoursePlan>()!.nitroPoints);
        bool boosted = false;
        // The callback is what advances the game: the autopilot calls it to step the host, and
        // each frame is sampled for the button being held while isNitro is set.
        var result = Autodrive.Run(host.Engine, plan!, () =>
        {
            host.Step();
            boosted |= host.Engine.FindOfType<VehicleNitro>() is { NitroClicked: true, isNitro: true };
        }, host.FrameTime, 300f);
        Assert.True(result.Ok, result.Message);
        Assert.True(boosted, "the nitro was held and pushed the bus");
        Assert.True(plan!.Score >= plan.Target);
        Assert.Equal(600, host.Prefs.GetInt(PrefKeys.UserCash, 0));
    }
}
