/*
 * Checks how the manager builds its roster from the children of the object tagged Cars and hands
 * one bus to the shared input and the camera. Most tests shape the scene through the extra
 * callback of Level and choose a bus by its stored number. They then read the roster, the input's
 * target and the state of the buses after the first frame. Two tests go on to disable the bus or
 * change it by keys. A bus that is not driven is expected to have throttle 0 and full brake.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Game.Vehicle;
using Busline.Kit.Cameras;
using Busline.Kit.Vehicles;
using static Busline.Game.Tests.Vehicle.VehicleFixture;
using Busline.TestSupport;

namespace Busline.Game.Tests.Vehicle;

public class VehicleManagerTests : GameTestBase
{
    /// <summary>
    /// The stored number is one more than the index: 2 gives index 1. Past the end it becomes -1,
    /// so 4 with three buses does not stay 3, while -7 passes through as -8.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(null, 0)]     // missing reads as bus 1
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(0, -1)]       // out of range: no bus is current
    [InlineData(4, -1)]
    [InlineData(-7, -8)]      // a negative index is kept, and names no bus
    public void The_selected_bus_is_driven_and_every_other_one_stands_braked(int? selected, int current)
    {
        using var host = Level(3, selectedBus: selected);
        var manager = host.Manager();
        var shared = host.SharedInput();
        Assert.Equal(3, manager.vehicles.Length);
        Assert.Equal(current, manager.m_currentVehicleIdx);
        for (int i = 0; i < 3; i++)
        {
            var v = host.Vehicle(i + 1);
            Assert.Same(v, manager.vehicles[i]);
            // Checked before the current bus is skipped, since the driven bus must have its own
            // input off as well.
            Assert.False(v.Get<VehicleStandardInput>()!.Enabled, "a bus's own input is replaced by the shared one");
            if (i == current) continue;
            Assert.Equal(0f, v.throttleInput);
            Assert.Equal(1f, v.brakeInput);
            Assert.False(v.reportSpeed);
        }
        // The shared input stays active even when no bus is chosen; it then just has no target.
        Assert.True(shared.IsActiveAndEnabled);
        if (current < 0 || current >= 3)
        {
            Assert.Null(manager.m_currentVehicle);
            Assert.Null(shared.target);
            return;
        }
        var chosen = host.Vehicle(current + 1);
        Assert.Same(chosen, manager.m_currentVehicle);
        Assert.Same(chosen, shared.target);
        // These buses have no view configuration, so the camera follows the bus object itself.
        Assert.Same(chosen.Object, host.Find("Main Camera").Get<FollowCamera>()!.target);
        Assert.True(chosen.reportSpeed);
    }

    [Fact]
    public void A_chosen_bus_that_is_switched_off_in_the_scene_is_switched_on_and_others_are_left_alone()
    {
        // Both buses are hidden before the manager starts. Only the chosen one may be switched on,
        // so bus 3 shows that the manager does not wake the rest of the roster.
        using var host = Level(3, s =>
        {
            s.FindPath("/Cars/Bus2")!.SetActive(false);
            s.FindPath("/Cars/Bus3")!.SetActive(false);
        }, selectedBus: 2);
        Assert.True(host.Find("/Cars/Bus2").ActiveSelf);
        Assert.False(host.Find("/Cars/Bus3").ActiveSelf);
        Assert.Same(host.Vehicle(2), host.SharedInput().target);
    }

    [Fact]
    public void A_child_of_cars_without_a_vehicle_leaves_an_empty_entry_that_is_skipped()
    {
        // The shed is added after both buses and so takes index 2. Choosing number 3 points
        // straight at it: the index is within the array and is kept, but there is no vehicle to
        // drive.
        using var host = Level(2, s => new SceneObject("Shed").Transform.SetParent(s.FindPath("/Cars")!.Transform, keepWorld: false), selectedBus: 3);
        var manager = host.Manager();
        Assert.Equal(3, manager.vehicles.Length);
        Assert.Null(manager.vehicles[2]);
        Assert.Null(manager.m_currentVehicle);
        Assert.Equal(2, manager.m_currentVehicleIdx);
        Assert.Null(host.SharedInput().target);
    }

    [Fact]
    public void A_view_configuration_on_the_bus_gives_the_camera_its_look_at_point()
    {
        // The look-at point is a child of the bus, so it moves along with it. The camera must take
        // both this point and the distance of 18 from the configuration.
        using var host = Level(2, s =>
        {
            var bus = s.FindPath("/Cars/Bus2")!;
            var look = Child(bus, "CamTarget", new Vector3(0, 2, 2));
            var view = bus.Add<VehicleViewConfig>();
            view.lookAtPoint = look;
            view.viewDistance = 18f;
        }, selectedBus: 2);
        var cam = host.Find("Main Camera").Get<FollowCamera>()!;
        Assert.Same(host.Find("/Cars/Bus2/CamTarget"), cam.target);
        Assert.Equal(18f, cam.distance);
    }

    [Fact]
    public void The_shared_input_keeps_running_without_a_target_after_its_bus_is_disabled()
    {
        using var host = Level(2, selectedBus: 1);
        var manager = host.Manager();
        manager.DisableVehicle(manager.m_currentVehicle);
        var shared = host.SharedInput();
        Assert.Null(shared.target);
        Assert.True(shared.IsActiveAndEnabled);
        // Full throttle goes to the input after its target is gone. The bus must keep the stopped
        // state that DisableVehicle gave it, throttle 0 and brake 1, over all ten steps.
        shared.SetRaceInput(1f);
        host.Step(10);
        Assert.Equal(0f, host.Vehicle(1).throttleInput);
        Assert.Equal(1f, host.Vehicle(1).brakeInput);
    }

    [Fact]
    public void Keys_step_through_the_roster_and_wrap_at_both_ends()
    {
        using var host = Level(3, selectedBus: 1);
        var manager = host.Manager();
        // One step runs with the key down and one after its release, so the next tap counts as a
        // new press.
        void Tap(Key k) { host.Engine.Input.Press(k); host.Step(); host.Engine.Input.Release(k); host.Step(); }
        // From index 0 PageUp goes back and wraps to 2, PageDown goes on and wraps to 0, and Tab
        // also goes on, to 1.
        Tap(Key.PageUp);
        Assert.Equal(2, manager.m_currentVehicleIdx);
        Tap(Key.PageDown);
        Assert.Equal(0, manager.m_currentVehicleIdx);
        Tap(Key.Tab);
        Assert.Equal(1, manager.m_currentVehicleIdx);
        Assert.Same(host.Vehicle(2), host.SharedInput().target);
        // The bus that was just left must be braked and stop reporting its speed, or two buses
        // would write the same preference.
        Assert.Equal(1f, host.Vehicle(1).brakeInput);
        Assert.False(host.Vehicle(1).reportSpeed);
    }

    [Fact]
    public void A_damage_component_gets_its_repair_key_only_while_its_bus_is_driven()
    {
        // Both buses get the component before the manager starts, so the differing flags come from
        // the choice of bus 2 alone.
        using var host = Level(2, s =>
        {
            s.FindPath("/Cars/Bus1")!.Add<VehicleDamage>();
            s.FindPath("/Cars/Bus2")!.Add<VehicleDamage>();
        }, selectedBus: 2);
        Assert.False(host.Find("/Cars/Bus1").Get<VehicleDamage>()!.enableRepairKey);
        Assert.True(host.Find("/Cars/Bus2").Get<VehicleDamage>()!.enableRepairKey);
    }

    [Fact]
    public void Without_a_cars_object_the_manager_says_so_and_the_level_goes_on()
    {
        // Only the tag is changed and the object stays at its path, which shows that the manager
        // searches by tag and not by name.
        using var host = Level(1, s => s.FindPath("/Cars")!.Tag = "Untagged");
        // Assert.Empty fails on null too, so the manager must hold an empty array here.
        Assert.Empty(host.Manager().vehicles);
        Assert.Contains(host.LogLines.Lines, l => l.Contains("no object tagged Cars"));
        host.Step(5);
    }
}
