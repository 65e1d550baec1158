using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;
using Busline.Game.Tests.Vehicle;
using Busline.Game.Vehicle;
using Busline.Kit.Cameras;
using Busline.TestSupport;
using static Busline.Game.Tests.Objectives.StuntFixture;

namespace Busline.Game.Tests.Objectives;

/// <summary>Finish, fail and jump volumes met by a real bus under the real physics, with the real level controllers.</summary>
public class StuntTriggerTests : GameTestBase
{
    private static void FailPicture(Scene s, SceneObject gear, bool free)
    {
        var canvas = s.Create("Hud");
        canvas.Add<UiCanvas>();
        var img = VehicleFixture.Child(canvas, "Failed", Vector3.Zero);
        img.Add<UiRect>();
        var picture = img.Add<UiImage>();
        picture.Enabled = false;
        if (free) gear.Add<StuntFailFreeModeScript>().failedimage = picture;
        else gear.Add<StuntFailScript>().failedimage = picture;
    }

    /// <summary>Three balls before a finish with a target of 30: all three complete the level, two fail it. Both finish kinds.</summary>
    [Theory]
    [InlineData(false, 3, true)]
    [InlineData(false, 2, false)]
    [InlineData(true, 3, true)]
    [InlineData(true, 2, false)]
    public void The_free_mode_finish_completes_only_with_the_target_reached(bool freeModeFinish, int balls, bool completes)
    {
        var host = Own(Course((s, gear) =>
        {
            for (int i = 0; i < 3; i++) Ball(s, "Ball" + i, new Vector3(i < balls ? 0 : 12, 0.6f, 20 + 12 * i));
            Volume(s, "Finish", freeModeFinish ? "stuntfinalposition" : "stuntfinalposition2", new Vector3(0, 2, 70), new Vector3(12, 4, 2));
            gear.Add<GetPoints>();
            if (freeModeFinish) gear.Add<StuntFinalPositionFreeMode>();
            else gear.Add<StuntFinalPosition>();
            FailPicture(s, gear, free: true);
        }, GameMode.Free, target: 30));
        host.DriveTo(72f);
        Assert.Equal(balls * 10, GetPoints.instance!.score);
        host.StepSeconds(3.5f);
        var controller = GameplayFreeModeScript.instance!;
        Assert.True(controller.HasEnded);
        Assert.Equal(completes, host.Find("/LevelUI/Complete").ActiveSelf);
        Assert.Equal(!completes, host.Find("/LevelUI/Failed").ActiveSelf);
        Assert.Equal(completes ? 200 : 0, host.Prefs.GetInt(PrefKeys.UserCash, 0));
        Assert.Equal(completes ? 2 : 1, host.Prefs.GetInt(PrefKeys.TotalLevelsFree, 1));
        Assert.Equal(completes, host.Logged("ok"));
        Assert.False(host.Find("/LevelUI/SteerLeft").ActiveSelf);   // the buttons go either way
        if (!completes) Assert.Equal(0f, host.Engine.Clock.TimeScale);   // frozen behind the failed dialog
    }

    /// <summary>
    /// The career finish holds the bus full left with the handbrake whatever the player does, and switches the
    /// fail volume off. A level loaded after it without a finish of its own drives freely.
    /// </summary>
    [Fact]
    public void The_career_finish_holds_the_bus_and_its_flag_does_not_lock_the_next_level()
    {
        void Finish(Scene s, SceneObject gear)
        {
            Volume(s, "Finish", "stuntfinalposition", new Vector3(0, 2, 30), new Vector3(12, 4, 2));
            Volume(s, "stuntfailshow", "stuntfail", new Vector3(0, 2, 48), new Vector3(30, 4, 4));
            gear.Add<StuntFinalPosition>().completeText = VehicleFixture.Child(s.Create("Banner"), "Text", Vector3.Zero);
            s.FindPath("/Banner/Text")!.SetActive(false);
            FailPicture(s, gear, free: false);
        }
        void Plain(Scene s, SceneObject gear) { }
        var host = Own(Courses(("Course", Finish, GameMode.Career, 0), ("Next", Plain, GameMode.Career, 0)));
        var bus = host.Bus();
        host.DriveTo(32f);
        Assert.True(StuntFinalPosition.isOver);
        Assert.True(host.Logged("ok"));
        Assert.True(host.Find("/Banner/Text").ActiveSelf);
        Assert.Null(host.Find("/Main Camera").Get<FollowCamera>()!.target);
        Assert.False(host.Find("/stuntfailshow").Get<BoxCollider>()!.Enabled);

        // the player steers right and drives on: the bus keeps turning left on its handbrake
        host.SharedInput().SetSteerInput(1f);
        host.SharedInput().SetRaceInput(1f);
        host.Engine.Input.SetAxis("Horizontal", 1f);
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            Assert.Equal(-1f, bus.steerInput);
            Assert.Equal(1f, bus.handbrakeInput);
        }
        host.Engine.Input.SetAxis("Horizontal", 0f);
        host.StepSeconds(3.5f);
        Assert.True(host.Find("/LevelUI/Complete").ActiveSelf);
        Assert.False(host.Logged("coming here"));

        // the next level has no finish: the class-wide flag is still set, but nothing holds its bus
        Start(host, "Next");
        Assert.True(StuntFinalPosition.isOver);
        Assert.False(StuntFinalPosition.HoldsBus);
        host.SharedInput().SetSteerInput(0.5f);
        host.Step(3);
        Assert.Equal(0.5f, host.Bus().steerInput);
        Assert.Equal(0f, host.Bus().handbrakeInput);
    }

    /// <summary>The fail volume: the picture and half speed at once, the picture goes a second of level time on, the failed dialog follows; once.</summary>
    [Theory]
    [InlineData(GameMode.Free)]
    [InlineData(GameMode.Career)]
    public void A_fail_volume_slows_the_world_shows_the_picture_and_fails_the_level_once(GameMode mode)
    {
        var host = Own(Course((s, gear) =>
        {
            Volume(s, "stuntfailshow", "stuntfail", new Vector3(0, 2, 25), new Vector3(30, 4, 3));
            FailPicture(s, gear, mode == GameMode.Free);
        }, mode));
        var picture = host.Find("/Hud/Failed").Get<UiImage>()!;
        host.SharedInput().SetRaceInput(1f);
        Assert.True(host.StepUntil(() => host.Logged("coming here"), 900));
        host.SharedInput().SetRaceInput(0f);
        Assert.Single(host.LogLines.Lines, l => l == "coming here");
        Assert.True(picture.Enabled);
        Assert.Equal(0.5f, host.Engine.Clock.TimeScale);
        Assert.False(host.Find("/LevelUI/SteerLeft").ActiveSelf);
        host.StepSeconds(1.9f);
        Assert.True(picture.Enabled, "the picture stays a second of level time, two of real time");
        host.StepSeconds(0.3f);
        Assert.False(picture.Enabled);
        Assert.False(host.Find("/LevelUI/Failed").ActiveSelf);
        host.StepSeconds(4.2f);                                  // the controller's 2 s, at half speed
        Assert.True(host.Find("/LevelUI/Failed").ActiveSelf);
        Assert.Equal(mode == GameMode.Free ? 0f : 0.5f, host.Engine.Clock.TimeScale);

        // back through the volume (the career level keeps running): nothing more happens
        if (mode == GameMode.Career)
        {
            host.Bus().Transform.Position = new Vector3(0, 0.3f, 10);
            host.DriveTo(30f);
            Assert.Single(host.LogLines.Lines, l => l == "coming here");
        }
    }

    /// <summary>
    /// A jump volume: time scale 0.2 from the frame after the slow motion starts until "stuntbreak" gives back 1,
    /// the camera pulls back to its far distance and returns, never closer than its resting distance; once.
    /// </summary>
    [Fact]
    public void A_jump_plays_its_slow_motion_once_and_the_camera_returns()
    {
        var host = Own(Course((s, gear) =>
        {
            Volume(s, "Jump", "stunt", new Vector3(0, 2, 15), new Vector3(10, 4, 1.5f));
            Volume(s, "Jump2", "untouched", new Vector3(0, 2, 200), new Vector3(1, 1, 1));
            var beacon = VehicleFixture.Child(gear, "Beacon", new Vector3(0, 3, 0));
            gear.Add<RigidbodyPause>().car1com = beacon;
        }, GameMode.Career));
        var pause = host.Find("/Cars/Bus1/StuntGear").Get<RigidbodyPause>()!;
        var camera = host.Find("/Main Camera").Get<FollowCamera>()!;
        var clock = host.Engine.Clock;
        host.SharedInput().SetRaceInput(0.35f);
        Assert.True(host.StepUntil(() => pause.IsCallPending(nameof(RigidbodyPause.comMoveStunt)), 600));
        Assert.False(host.Find("/Jump").Get<BoxCollider>()!.Enabled);
        Assert.False(host.Find("/LevelUI/ResetButton").ActiveSelf);
        host.SharedInput().SetRaceInput(0f);

        Assert.True(host.StepUntil(() => pause.istimescale, 100));
        Assert.Equal(1f, clock.TimeScale);            // the frame that started it still ran at 1
        float yaw0 = host.Find("/Cars/Bus1/StuntGear/Beacon").Transform.LocalEulerAngles.Y;
        int slow = 0;
        float farthest = 0f, nearest = float.MaxValue;
        while (pause.istimescale)
        {
            host.Step();
            if (pause.istimescale) { Assert.Equal(0.2f, clock.TimeScale); slow++; }
            farthest = MathF.Max(farthest, camera.distance);
            nearest = MathF.Min(nearest, camera.distance);
            Assert.True(slow < 1000, "the slow motion ends");
        }
        Assert.Equal(1f, clock.TimeScale);
        Assert.InRange(slow * host.FrameTime, 7.3f, 7.6f);    // 1.5 s of level time at a fifth
        Assert.Equal(pause.enddistance, farthest, 2);
        Assert.True(nearest >= pause.startingdistance);
        Assert.True(host.Find("/LevelUI/ResetButton").ActiveSelf);
        Assert.True(camera.followVelocity);
        float turned = host.Find("/Cars/Bus1/StuntGear/Beacon").Transform.LocalEulerAngles.Y - yaw0;
        Assert.NotEqual(0f, turned);

        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Assert.True(camera.distance >= pause.startingdistance);
        }
        Assert.Equal(pause.startingdistance, camera.distance, 3);
        Assert.Equal(1f, clock.TimeScale);

        // back through the spent volume: nothing fires again
        host.Bus().Transform.Position = new Vector3(0, 0.3f, 0);
        host.DriveTo(25f);
        Assert.False(pause.IsCallPending());
        Assert.False(pause.iscommove);
    }
}
