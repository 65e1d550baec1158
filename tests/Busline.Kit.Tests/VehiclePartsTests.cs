/*
 * Checks the parts that sit on a vehicle next to its driving: doors, damage with the repair key,
 * the handbrake and the telemetry text. A test adds the component while the scene is built, steps
 * the host for a known time or presses a key, and reads the component's state. A key press needs a
 * step before its effect can be seen.
 */
using System.Numerics;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Kit.Vehicles;
using static Busline.Kit.Tests.KitFixture;

namespace Busline.Kit.Tests;

public class VehiclePartsTests
{
    [Fact]
    public void Doors_slide_open_and_shut_over_their_time()
    {
        using var host = Host(s =>
        {
            var bus = s.Create("Bus");
            Child(bus, "DoorFront", new Vector3(1.25f, 1f, 4f));
            // Half a second is 25 steps: after 10 the door is still on its way, after 30 it has
            // arrived.
            bus.Add<VehicleDoors>().openTime = 0.5f;
        });
        var doors = host.Find("Bus").Get<VehicleDoors>()!;
        var door = host.Find("DoorFront").Transform;
        Assert.Equal(1, doors.DoorCount);
        doors.OpenDoors();
        host.Step(10);
        Assert.False(doors.IsOpen);
        host.Step(20);
        Assert.True(doors.IsOpen);
        // The offset counts from the place where the door was built. Exact equality here and after
        // closing means that the slide ends on its end points and leaves no drift.
        Assert.Equal(new Vector3(1.25f, 1f, 4f) + doors.openOffset, door.LocalPosition);
        doors.CloseDoors();
        host.Step(30);
        Assert.True(doors.IsClosed);
        Assert.Equal(new Vector3(1.25f, 1f, 4f), door.LocalPosition);
    }

    [Fact]
    public void A_hard_knock_damages_and_the_repair_key_mends_only_when_enabled()
    {
        using var host = Host(s =>
        {
            Ground(s);
            var bus = Bus(s, new Vector3(0, 0.3f, 0));
            bus.Add<VehicleDamage>();
            var wall = s.Create("Wall");
            wall.Transform.LocalPosition = new Vector3(0, 2, 40);
            wall.Add<BoxCollider>().size = new Vector3(20, 4, 1);
        });
        var bus = host.Find("Bus");
        var damage = bus.Get<VehicleDamage>()!;
        bus.Get<RaycastVehicle>()!.throttleInput = 1f;
        // The nose starts near z = 5.75 and the wall's face is at 39.5, so the bus has about 34 m
        // to gain speed, and 8 s to get there.
        host.Step(400);
        Assert.True(damage.damage > 0f, "driving into a wall hurts");
        damage.enableRepairKey = false;
        host.Engine.Input.Press(Key.R);
        host.Step();
        Assert.True(damage.damage > 0f);
        // Released for a step, so that the next press is a new one and not the same key still
        // held.
        host.Engine.Input.Release(Key.R);
        host.Step();
        damage.enableRepairKey = true;
        host.Engine.Input.Press(Key.R);
        host.Step();
        Assert.Equal(0f, damage.damage);
    }
}

public class VehicleHandbrakeAndTelemetryTests
{
    [Fact]
    public void The_handbrake_alone_stops_a_rolling_bus()
    {
        using var host = Host(s => { Ground(s); Bus(s, new Vector3(0, 0.3f, 0)); });
        var v = host.Find("Bus").Get<RaycastVehicle>()!;
        v.throttleInput = 1f;
        host.Step(300);
        Assert.True(v.Speed > 10f);
        v.throttleInput = 0f;
        // brakeInput stays at zero, so the stop within 8 s is not owed to the foot brake.
        v.handbrakeInput = 1f;
        host.Step(400);
        Assert.InRange(v.Speed, -0.05f, 0.05f);
    }

    [Fact]
    public void Telemetry_shows_the_served_vehicle_only_while_switched_on()
    {
        using var host = Host(s => { Ground(s); Bus(s, new Vector3(0, 0.3f, 0)).Add<VehicleTelemetry>(); });
        var t = host.Find("Bus").Get<VehicleTelemetry>()!;
        host.Step(60);
        // The component is present but not shown, so its text must be empty; F3 then switches show
        // on.
        Assert.Equal("", t.Text);
        host.Engine.Input.Press(Key.F3);
        host.Step();
        Assert.True(t.show);
        Assert.Contains("wheels 4/4", t.Text);
        // The same text must also be among the items drawn by the Gui, not just held in the
        // component.
        Assert.Contains(host.Engine.Ui.Gui.Items, i => i.Text == t.Text);
    }
}
