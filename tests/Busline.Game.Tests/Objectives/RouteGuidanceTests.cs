/*
 * Checks the two route aids on real career levels: the marker that follows the chosen bus, and the
 * small map that names the next stop. Most tests start the level through CareerLevelHost.Start,
 * change the world by hand and step a few frames so that the scripts catch up. The map is judged
 * by its NextStopLine and by the items its Emit method adds to a list for a 1280 by 720 screen, so
 * nothing has to be drawn.
 */
using Busline.Engine.Core;
using System.Numerics;
using Busline.Engine.UI;
using Busline.Game.Objectives;
using Busline.TestSupport;

namespace Busline.Game.Tests.Objectives;

/// <summary>The small map and the bus marker on the real levels.</summary>
public class RouteGuidanceTests : GameTestBase
{
    /// <summary>
    /// Buses are numbered from 1 and the children of Cars from 0, so bus 3 is child 2 and bus 6 is
    /// child 5.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]   // the double-decker: the marker follows child 2 of Cars
    [InlineData(6, 5)]
    public void The_marker_follows_the_chosen_bus_at_its_own_height_with_a_roll_of_90(int busNumber, int child)
    {
        var host = Headless();
        CareerLevelHost.Start(host, 2, busNumber);
        var marker = host.Find("/Levels/BusMarker");
        var pointer = marker.Get<CarPointerScript>()!;
        Assert.Same(host.Find("/Cars").Child(child), pointer.SelectedCar);
        // Read before the bus moves, so the later check proves that the marker keeps its own
        // height and takes only X and Z from the bus.
        float height = marker.Transform.Position.Y;
        host.StepSeconds(6f);   // the pedals are the autopilot's job elsewhere: here the bus just stands or rolls
        var bus = pointer.SelectedCar!.Transform;
        // Unequal shifts of 3 and 4 m would reveal swapped axes, and the turn of 0.7 rad, about 40
        // degrees, gives the marker a new yaw to copy.
        bus.SetPositionAndRotation(bus.Position + new Vector3(3, 0, 4), Quaternion.CreateFromAxisAngle(Vector3Axes.Up, 0.7f));
        host.Step(2);
        Assert.Equal(bus.Position.X, marker.Transform.Position.X, 2);
        Assert.Equal(bus.Position.Z, marker.Transform.Position.Z, 2);
        Assert.Equal(height, marker.Transform.Position.Y, 3);
        Assert.Equal(90f, marker.Transform.EulerAngles.Z, 1);
        Assert.Equal(bus.EulerAngles.Y, marker.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_map_names_the_next_stop_with_its_distance_along_the_route_and_moves_on_after_boarding()
    {
        var host = Headless();
        CareerLevelHost.Start(host, 1);
        host.Step(2);
        // The label is coarser than the route distance: 26 m reads as 30 m.
        var map = host.Find("/Levels/MiniMap").Get<RouteMiniMap>()!;
        // the bus starts 26 m before the Pier, measured along the lane
        Assert.Equal("Next: Pier 30 m", map.NextStopLine);
        var items = new List<OverlayItem>();
        map.Emit(items, 1280, 720);
        Assert.Contains(items, i => i.Kind == OverlayItemKind.Text && i.Text == "Next: Pier 30 m");

        // Boarding is imitated by destroying the Pier and activating the Lighthouse. The reference
        // is taken first so that IsDestroyed can still be asked afterwards.
        var pier = host.Find("/Levels/Stops/Pier");
        host.Find("/Levels/Stops/Pier").Destroy();
        host.Find("/Levels/Stops/Lighthouse").SetActive(true);
        host.Step(2);
        Assert.StartsWith("Next: Lighthouse ", map.NextStopLine);
        Assert.InRange(map.NextStopDistance, 110f, 130f);
        Assert.True(pier.IsDestroyed);
    }

    [Fact]
    public void The_map_stays_off_behind_the_objective_dialog()
    {
        var host = Headless();
        host.Prefs.SetInt(Busline.Game.Foundation.PrefKeys.SelectedMode, 2);
        // The level is loaded without clicking Start, which leaves the dialog open.
        host.Load("Level1");
        host.Step(3);
        var items = new List<OverlayItem>();
        host.Find("/Levels/MiniMap").Get<RouteMiniMap>()!.Emit(items, 1280, 720);
        Assert.Empty(items);
    }

    [Theory]
    [InlineData(1, "Next: Pier ")]
    [InlineData(2, "Next: Corn Exchange ")]
    public void The_next_stop_label_keeps_its_right_edge_under_the_map_and_widens_for_a_long_name(int level, string start)
    {
        var host = Headless();
        CareerLevelHost.Start(host, level);
        host.Step(2);
        var map = host.Find("/Levels/MiniMap").Get<RouteMiniMap>()!;
        var line = map.NextStopLine;
        Assert.StartsWith(start, line);
        var items = new List<OverlayItem>();
        map.Emit(items, 1280, 720);
        var text = items.Single(i => i.Kind == OverlayItemKind.Text);
        Assert.Contains(items, i => i.Kind == OverlayItemKind.Panel && i.Rect == text.Rect);   // on its pill
        float mapRight = 1280f - map.marginRight;
        // The label reaches 4 px past the map on the right, and its minimum width is the map plus
        // 8 px, so the shortest label overhangs by 4 px on both sides. A longer name can only grow
        // to the left.
        Assert.Equal(mapRight + 4f, text.Rect.X + text.Rect.Width, 2);
        Assert.True(text.Rect.Width >= RouteMiniMap.LabelWidth(line.Length, text.FontSize) - 0.01f, $"{text.Rect.Width:0} px for \"{line}\"");
        Assert.True(text.Rect.Width >= map.size + 8f, "never narrower than the map");
    }
}
