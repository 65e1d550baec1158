/*
 * Checks two pieces of the driving display, each on a small scene built in code. The meter test
 * wires a text and a needle to a SpeedMeter, gives the driven bus a velocity and reads back both
 * displays. The flame test samples the picture once a frame and reduces the samples to the order
 * in which pictures appear. Both rely on components running only when the host steps, so results
 * are read after stepping.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.UI;
using Busline.Game.Vehicle;
using static Busline.Game.Tests.Vehicle.VehicleFixture;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

public class SpeedMeterAndFlameTests : GameTestBase
{
    /// <summary>The driven bus is given a speed along its nose; the meter shows what the bus itself reports.</summary>
    [Theory]
    [InlineData(10f, "30", -24f)]
    [InlineData(-10f, "30", -24f)]     // reversing shows the same
    [InlineData(1.9f, "5", -4.56f)]    // 5.7 shown as 5
    [InlineData(0f, "0", 0f)]
    [InlineData(40f, "120", -96f)]
    public void The_meter_shows_three_times_the_bus_speed_and_turns_the_needle(float speed, string shown, float angle)
    {
        // The level has no ground, and gravity and drag are switched off below, so nothing slows
        // the bus before the meter reads it.
        using var host = Level(1, s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            var meter = Child(canvas, "Speedometer", Vector3.Zero);
            meter.Add<UiRect>();
            var text = Child(meter, "Speed", Vector3.Zero);
            text.Add<UiRect>();
            var needle = Child(meter, "Needle", Vector3.Zero);
            needle.Add<UiRect>();
            var sm = meter.Add<SpeedMeter>();
            sm.busSpeedText = text.Add<UiText>();
            sm.needle = needle.Transform;
        }, selectedBus: 1, ground: false);
        var bus = host.Vehicle(1);
        var rb = bus.Get<RigidBody>()!;
        rb.useGravity = false;
        bus.airDrag = 0f;   // the speed given is the speed kept
        // A negative speed points the velocity backwards along the same axis.
        rb.velocity = bus.Transform.Forward * speed;
        host.Step(2);
        var meter = host.Find("/Canvas/Speedometer").Get<SpeedMeter>()!;
        // The text drops the fraction: 1.9 x 3 = 5.7 is shown as 5.
        Assert.Equal(shown, host.Find("/Canvas/Speedometer/Speed").Get<UiText>()!.text);
        // The needle turns -0.8 degrees per unit on the dial and uses the unrounded value: 5.7
        // gives -4.56, and 120 gives -96.
        Assert.Equal(angle, meter.finalAngle, 2);
        var z = host.Find("/Canvas/Speedometer/Needle").Transform.LocalEulerAngles.Z;
        // An angle may be read back a full turn away, such as 336 for -24. The remainder by 360
        // turns that difference of 360 into 0.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(z - angle, 360f)), 2);
    }

    [Fact]
    public void The_flame_runs_four_pictures_then_hides_for_one_beat_and_starts_again()
    {
        using var host = Engine.Hosting.HeadlessHost.ForCode(("Flame", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            var flame = Child(canvas, "Flame", Vector3.Zero);
            flame.Add<UiRect>();
            var img = flame.Add<UiImage>();
            // Hidden at the start, which is why the expected list begins with "-".
            img.Enabled = false;
            var anim = flame.Add<FlameAnimation>();
            (anim.flame1, anim.flame2, anim.flame3, anim.flame4, anim.Flame) = ("f1", "f2", "f3", "f4", img);
            anim.time = 5f;   // the animation sets its own beat when it first runs
        }));
        // A frame of 5 ms is a sixth of the 0.03 s beat, so no picture can slip by between two
        // samples.
        host.FrameTime = 0.005f;
        host.Load("Flame");
        var img = host.Find("/Canvas/Flame").Get<UiImage>()!;
        var seen = new List<string>();
        string last = "";
        for (int i = 0; i < 64; i++)   // 0.32 s: two cycles of 0.15 s
        {
            host.Step();
            // "-" stands for a hidden picture. Only changes are added to the list, so a picture
            // shown for six frames gives one entry.
            string now = img.Enabled ? img.sprite : "-";
            if (now != last) seen.Add(now);
            last = now;
        }
        Assert.Equal(0.03f, host.Find("/Canvas/Flame").Get<FlameAnimation>()!.time);
        // Four pictures and one hidden beat make a cycle of 5 x 0.03 = 0.15 s. Only the first
        // eleven entries are compared, so a further change at the end of the run does no harm.
        Assert.Equal(new[] { "-", "f1", "f2", "f3", "f4", "-", "f1", "f2", "f3", "f4", "-" }, seen.Take(11));

        // Hidden and shown again with its button, it flickers again.
        host.Find("/Canvas/Flame").SetActive(false);
        host.Step(10);
        host.Find("/Canvas/Flame").SetActive(true);
        var after = new HashSet<string>();
        // 40 frames are 0.2 s, longer than one cycle, so all four pictures must turn up wherever
        // the animation resumes. Their order is not checked here.
        for (int i = 0; i < 40; i++) { host.Step(); after.Add(img.Enabled ? img.sprite : "-"); }
        Assert.Superset(new HashSet<string> { "f1", "f2", "f3", "f4" }, after);
    }
}
