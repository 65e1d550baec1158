/*
 * Drives the ambient sound components in tiny scenes and reads back volume, pitch and play counts
 * from a headless host. Scene builds the world and runs the first frame, then each test moves or
 * removes objects and steps on. Distances and speeds follow from a frame time of 1/60 s, so
 * changing it changes the expected numbers.
 */
using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.Game.Effects;
using Busline.TestSupport;

namespace Busline.Game.Tests.Effects;

/// <summary>The city's sounds in small scenes built in code: birds by the trees, a stop's murmur, steps, traffic hum.</summary>
public class AmbienceTests : GameTestBase
{
    /// <summary>
    /// The camera is created before the test's own objects, and one frame has already run on
    /// return, so a test can check started components straight away.
    /// </summary>
    private HeadlessHost Scene(Action<Scene> build)
    {
        var host = Own(HeadlessHost.ForCode(("A", s =>
        {
            s.Create("Camera").Add<CameraView>();
            build(s);
        })));
        host.FrameTime = 1f / 60f;
        host.Load("A");
        host.Step();
        return host;
    }

    private static SoundSource Source(SceneObject on, string clip)
    {
        var s = on.Add<SoundSource>();
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Birds_come_up_near_the_trees_and_fade_away_from_them_over_the_traffic_bed()
    {
        var host = Scene(s =>
        {
            var tree = s.Create("Tree_03");
            tree.Transform.LocalPosition = new Vector3(10, 0, 0);
            s.Create("Leaves").Transform.SetParent(tree.Transform, keepWorld: false);   // a tree's parts are not trees
            s.Create("Tower").Transform.LocalPosition = new Vector3(0, 0, 500);
            var a = s.Create("CityAmbience").Add<CityAmbience>();
            a.traffic = Source(s.Create("Traffic"), "citytraffic");
            a.birds = Source(s.Create("Birds"), "birds");
        });
        var amb = host.Find("CityAmbience").Get<CityAmbience>()!;
        // Only Tree_03 counts: neither its child Leaves nor Tower is a green spot.
        Assert.Equal(1, amb.GreenSpots);
        Assert.True(amb.traffic!.IsPlaying && amb.birds!.IsPlaying);
        Assert.Equal(amb.trafficVolume, amb.traffic.volume);
        // 600 frames are ten seconds, time for the volume to settle; the tree is 10 away from the
        // camera.
        host.Step(600);
        float nearTree = amb.birds.volume;
        Assert.True(nearTree > 0.6f * amb.birdsVolume, $"by the tree: {nearTree}");

        // Now the tree is about 400 away and Tower only 100, so birds heard here would mean that
        // Tower passes for a tree.
        host.Find("Camera").Transform.LocalPosition = new Vector3(0, 0, 400);
        host.Step(600);
        Assert.True(amb.birds.volume < 0.05f * amb.birdsVolume, $"far from trees: {amb.birds.volume}");
        Assert.Equal(amb.trafficVolume, amb.traffic.volume);
    }

    [Fact]
    public void A_stop_falls_quiet_as_its_people_board()
    {
        var host = Scene(s =>
        {
            var stop = s.Create("Stop");
            var people = new[] { s.Create("P1"), s.Create("P2"), s.Create("P3") };
            // The murmur field is not set here; the component has to find the sound source on its
            // own object.
            Source(stop, "crowd");
            stop.Add<CrowdMurmur>().people = people;
        });
        var crowd = host.Find("Stop").Get<CrowdMurmur>()!;
        host.Step();
        Assert.True(crowd.murmur!.IsPlaying);
        float three = crowd.murmur.volume;
        host.Find("P1").SetActive(false);
        host.Step();
        float two = crowd.murmur.volume;
        // People leave in two ways, destroyed or switched off, and both have to count as gone.
        host.Find("P2").Destroy();
        host.Find("P3").SetActive(false);
        host.Step(2);
        Assert.True(three > two && two > 0f, $"{three} > {two} > 0");
        Assert.Equal(0f, crowd.murmur.volume);
        // The volume is already 0, so this checks something else: a stop that is switched off also
        // ends the playback.
        host.Find("Stop").SetActive(false);
        host.Step();
        Assert.False(crowd.murmur.IsPlaying);
    }

    [Fact]
    public void A_walker_steps_once_a_stride_and_a_jump_to_another_place_is_no_walk()
    {
        var host = Scene(s =>
        {
            var p = s.Create("Walker");
            Source(p, "footstep");
            p.Add<Footsteps>().stride = 0.75f;
        });
        var walker = host.Find("Walker");
        var feet = walker.Get<Footsteps>()!;
        // Each frame moves 0.05, so 150 frames cover 7.5, which at a stride of 0.75 makes 10
        // steps.
        for (int i = 1; i <= 150; i++) { walker.Transform.LocalPosition = new Vector3(0, 0, i * 0.05f); host.Step(); }   // 7.5 m
        Assert.Equal(10, feet.Steps);
        Assert.Equal(10, ((SilentAudioBackend)host.Engine.Audio.Backend).PlaysOf("footstep"));
        // This jump is about 100 long, over 130 strides if it were taken for walking, and must add
        // none.
        walker.Transform.LocalPosition = new Vector3(100, 0, 0);
        host.Step(10);
        Assert.Equal(10, feet.Steps);
    }

    [Fact]
    public void A_traffic_car_hums_higher_and_louder_as_it_speeds_up()
    {
        var host = Scene(s =>
        {
            var car = s.Create("Car");
            Source(car, "carhum");
            car.Add<EngineHum>();
        });
        var car = host.Find("Car");
        var hum = car.Get<EngineHum>()!;
        // Half a second at rest gives the pitch and volume to compare against.
        host.Step(30);
        float standingPitch = hum.hum!.pitch, standingVolume = hum.hum.volume;
        // 12 / 60 is 0.2 a frame, for three seconds. The car has no vehicle or body, so its speed
        // can only come from the change in position.
        for (int i = 1; i <= 180; i++) { car.Transform.LocalPosition = new Vector3(0, 0, i * 12f / 60f); host.Step(); }   // 12 m/s
        Assert.InRange(hum.Speed, 11f, 13f);
        Assert.True(hum.hum.pitch > standingPitch + 0.3f);
        Assert.True(hum.hum.volume > standingVolume);
        Assert.True(hum.hum.IsPlaying && hum.hum.loop && hum.hum.spatial);
    }
}
