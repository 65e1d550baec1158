/*
 * Flies the helicopter by keys, by on-screen buttons and by setting its public fields, and checks
 * its position, flags and log. Heliport loads the scene, and SpinUp brings the rotor to the point
 * where the controls work, which has to happen before any test of flight. Tests that need a
 * special height, tilt or speed write it straight into the component after that and then step the
 * host. Times are counted in frames, 60 to the second.
 */
using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Game.Vehicle;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

/// <summary>The helicopter on the real heliport scene, one frame a sixtieth of a second, with real physics.</summary>
public class HelicopterTests : GameTestBase
{
    private (HeadlessHost Host, HelicopterVantor Heli) Heliport()
    {
        var host = Headless();
        host.FrameTime = 1f / 60f;
        host.Load("Heliport");
        host.Step();
        return (host, host.Find("FlyingHelicopter").Get<HelicopterVantor>()!);
    }

    /// <summary>
    /// The key is pressed anew before each frame. One more frame runs after the release so that the
    /// helicopter sees the key up, which makes frames + 1 steps in all.
    /// </summary>
    private static void Hold(HeadlessHost host, Key key, int frames)
    {
        for (int i = 0; i < frames; i++) { host.Engine.Input.Press(key); host.Step(); }
        host.Engine.Input.Release(key);
        host.Step();
    }

    /// <summary>
    /// One press of H starts the engine. The 300 frames are 5 s, just over the 4.9 s the rotor
    /// needs, so the helicopter can fly on return.
    /// </summary>
    private static void SpinUp(HeadlessHost host)
    {
        host.Engine.Input.Press(Key.H);
        host.Step();
        host.Engine.Input.Release(Key.H);
        host.Step(300);
    }

    [Fact]
    public void Before_the_rotor_is_up_to_speed_no_key_but_H_does_anything()
    {
        var (host, heli) = Heliport();
        var start = heli.Transform.Position;
        // All of these keys are tried before the engine is started, and the helicopter must not
        // move even a millimetre.
        foreach (var key in new[] { Key.B, Key.W, Key.A, Key.Q, Key.Space }) Hold(host, key, 20);
        Assert.True(Vector3.Distance(start, heli.Transform.Position) < 0.001f);
        Assert.False(heli.IsEngineStarted);

        host.Engine.Input.Press(Key.H);
        host.Step();
        host.Engine.Input.Release(Key.H);
        Assert.True(heli.IsEngineStarted);
        Assert.True(heli.IsSoundPlaying);
        // Starts at 1 because the frame that took the H key already counts towards the spin-up.
        int frames = 1;
        while (!heli.CanHelicopterfly && frames < 1000)
        {
            host.Engine.Input.Press(Key.B);   // climbing asked for all along: nothing until the rotor is ready
            host.Step();
            frames++;
            // The position is checked only while the rotor is not ready, as the frame that makes
            // it ready may already move the helicopter.
            if (!heli.CanHelicopterfly) Assert.True(Vector3.Distance(start, heli.Transform.Position) < 0.001f);
        }
        // (500 - 10) / 100 = 4.9 s, or 294 frames; the range leaves three frames either way.
        Assert.InRange(frames / 60f, 4.85f, 4.95f);   // 10 to 500 at 100 a second
        Assert.Contains("helifly", host.LogLines.Lines);
    }

    [Fact]
    public void With_the_forward_key_up_and_the_root_upright_the_pitch_rate_keeps_its_value()
    {
        var (host, heli) = Heliport();
        SpinUp(host);
        heli.Transform.Rotation = Quaternion.Identity;
        // The method is called directly with no frame in between, so nothing else can change the
        // rate. The three calls build on each other: 0.25 is kept, then raised, then cleared.
        heli.Tilt_forwadbackward = 0.25f;
        heli.Deaccelerator();
        Assert.Equal(0.25f, heli.Tilt_forwadbackward);
        // The z meant here is the quaternion's: a turn of -0.1 rad about Z gives sin(-0.05), about
        // -0.05.
        heli.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.1f);   // z < 0: eases back
        heli.Deaccelerator();
        Assert.True(heli.Tilt_forwadbackward > 0.25f);
        heli.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);    // z > 0: stops
        heli.Deaccelerator();
        Assert.Equal(0f, heli.Tilt_forwadbackward);
    }

    [Fact]
    public void Above_the_ceiling_it_is_pushed_down_four_and_climbing_stops_at_170()
    {
        var (host, heli) = Heliport();
        SpinUp(host);
        heli.Transform.Position = new Vector3(0, 215, 0);
        heli.Transform.Rotation = Quaternion.Identity;
        // A climb rate is set first so that the check for zero shows the ceiling cancels it; one
        // frame takes the height from 215 to 211.
        heli.Position_In_Upward_Exis = 0.2f;
        host.Step();
        Assert.Equal(211f, heli.Transform.Position.Y, 2);
        Assert.Equal(0f, heli.Position_In_Upward_Exis);

        // 180 lies between the climb limit of 170 and the ceiling, so the climb key has no effect
        // here, while at 100 the same key works.
        heli.Transform.Position = new Vector3(0, 180, 0);
        Hold(host, Key.B, 30);
        Assert.Equal(0f, heli.Position_In_Upward_Exis);
        heli.Transform.Position = new Vector3(0, 100, 0);
        Hold(host, Key.B, 30);
        Assert.True(heli.Position_In_Upward_Exis > 0f);
    }

    [Fact]
    public void Flying_into_a_building_ends_the_flight_under_gravity_with_the_engine_still_heard()
    {
        var (host, heli) = Heliport();
        SpinUp(host);
        heli.Transform.SetPositionAndRotation(new Vector3(38, 14, 20), Quaternion.Identity);   // level, west of an office block
        heli.Position_In_Upward_Exis = 0f;
        // The rate is in metres per frame: 0.2 x 60 = 12 m/s.
        heli.Backward_forward_axis = 0.2f;               // 12 m/s towards it
        host.Step();
        // The crash is recognised by the helicopter losing its ability to fly; 600 frames are a
        // limit of 10 s.
        for (int i = 0; i < 600 && heli.CanHelicopterfly; i++) host.Step();
        Assert.Contains("Triggered", host.LogLines.Lines);
        Assert.False(heli.CanHelicopterfly);
        Assert.False(heli.IsEngineStarted);
        Assert.True(heli.rigidbody!.useGravity);
        Assert.True(heli.audiosource!.IsPlaying);
        float atCrash = heli.Transform.Position.Y;
        // Two seconds of falling; the drop of 5 m is well within the 14 m it started at.
        host.Step(120);
        Assert.InRange(heli.Transform.Position.X, 40f, 52f);   // stopped at the wall
        Assert.True(heli.Transform.Position.Y < atCrash - 5f, "it falls");
    }

    [Fact]
    public void The_on_screen_buttons_act_only_once_the_rotor_is_up_and_only_while_held()
    {
        var (host, heli) = Heliport();
        var up = host.Find("/Canvas/Up");
        var center = host.Engine.Ui.CenterOf(up);
        host.Engine.Input.PointerDown(center);
        host.Step(30);
        // Half a second on the button with the engine off must leave the climb rate at exactly
        // zero.
        Assert.Equal(0f, heli.Position_In_Upward_Exis);
        host.Engine.Input.PointerUp(center);
        host.Step();
        // This time the engine is started with the on-screen button and not with the H key.
        host.Click("/Canvas/Start");
        host.Step(300);
        Assert.True(heli.CanHelicopterfly);
        host.Engine.Input.PointerDown(center);
        host.Step(30);
        host.Engine.Input.PointerUp(center);
        host.Step();
        float speed = heli.Position_In_Upward_Exis;
        Assert.InRange(speed, 0.04f, 0.06f);             // 0.1 a second for half a second
        host.Step(30);
        // Letting go stops the rate from growing but does not reset it, so it must be exactly the
        // same half a second later.
        Assert.Equal(speed, heli.Position_In_Upward_Exis);
    }
}
