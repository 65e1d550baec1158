using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests;

/// <summary>Where a sound is heard from: loudness by distance from the main camera, pan by side, changes passed on.</summary>
public class SpatialSoundTests
{
    private static (HeadlessHost Host, SoundSource Source) Listening(Vector3 sourceAt, bool spatial = true)
    {
        var host = HeadlessHost.ForCode(("S", s =>
        {
            s.Create("Camera").Add<CameraView>();
            var src = s.Create("Horn");
            src.Transform.LocalPosition = sourceAt;
            var ss = src.Add<SoundSource>();
            ss.clip = "horn";
            ss.loop = true;
            ss.spatial = spatial;
            ss.nearDistance = 5f;
            ss.farDistance = 80f;
        }));
        host.Load("S");
        var source = host.Find("Horn").Get<SoundSource>()!;
        source.Play();
        host.Step();
        return (host, source);
    }

    private static SilentAudioBackend.Heard Heard(HeadlessHost host, SoundSource s) => ((SilentAudioBackend)host.Engine.Audio.Backend).LastHeard(s)!.Value;

    [Theory]
    // at, volume, pan (the camera looks along +Z with +X on its right)
    [InlineData(0f, 0f, 3f, 1f, 0f)]        // inside the near distance: full and centred
    [InlineData(20f, 0f, 0f, 0.25f, 0.85f)] // 20 m to the right: near/distance and panned right
    [InlineData(-20f, 0f, 0f, 0.25f, -0.85f)]
    [InlineData(0f, 0f, -40f, 0.125f, 0f)]  // behind, inside the fade-out band's start
    [InlineData(0f, 0f, 79f, 0f, 0f)]       // near the far distance: faded almost to nothing
    [InlineData(0f, 0f, 200f, 0f, 0f)]      // past it: silent
    public void A_spatial_sound_is_heard_by_distance_and_side(float x, float y, float z, float volume, float pan)
    {
        var (host, source) = Listening(new Vector3(x, y, z));
        using var _ = host;
        var h = Heard(host, source);
        Assert.InRange(h.Volume, volume - 0.01f, volume + 0.01f);
        Assert.InRange(h.Pan, pan - 0.01f, pan + 0.01f);
    }

    [Fact]
    public void A_plain_sound_ignores_where_it_is()
    {
        var (host, source) = Listening(new Vector3(30, 0, 30), spatial: false);
        using var _ = host;
        Assert.Equal(new SilentAudioBackend.Heard(1f, 1f, 0f), Heard(host, source));
    }

    [Fact]
    public void Changes_while_playing_reach_the_backend_once_and_a_still_scene_costs_no_calls()
    {
        var (host, source) = Listening(new Vector3(20, 0, 0));
        using var _ = host;
        var backend = (SilentAudioBackend)host.Engine.Audio.Backend;
        int calls = backend.ApplyCount;
        host.Step(30);
        Assert.Equal(calls, backend.ApplyCount);

        source.pitch = 1.5f;
        source.Transform.LocalPosition = new Vector3(-20, 0, 0);
        host.Step();
        Assert.Equal(calls + 1, backend.ApplyCount);
        var h = Heard(host, source);
        Assert.Equal(1.5f, h.Pitch);
        Assert.True(h.Pan < -0.8f);

        source.Stop();
        host.Step(5);
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void A_source_whose_scene_left_is_let_go()
    {
        var (host, _) = Listening(new Vector3(20, 0, 0));
        using var __ = host;
        Assert.Equal(1, host.Engine.Audio.PlayingCount);
        host.Find("Horn").Destroy();
        host.Step(2);
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
    }
}
