/*
 * Exercises the engine's audio through a headless host whose scenes are built from code. One test
 * plays a sound object by name, replaces the object and changes the scene; the other sets the
 * global volume and then changes the scene. Results are read from the sound components, the log
 * and the silent backend.
 */
using Busline.Engine.Audio;
using Busline.Engine.Hosting;

namespace Busline.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void SoundObjectsAreFoundByNameEachTimeAndAMissingOneIsLogged()
    {
        using var host = HeadlessHost.ForCode(("Menu", s => s.Create("buttonclick").Add<SoundSource>().clip = "click"), ("Quiet", s => s.Create("Nothing")));
        host.Load("Menu");
        var first = host.Engine.FindObject("buttonclick")!.Get<SoundSource>()!;
        Assert.True(host.Engine.Audio.PlayObject("buttonclick"));
        Assert.True(first.IsPlaying);

        // the object is replaced: the next play finds the new one, nothing kept the old one
        first.Object.Destroy();
        // A frame runs between Destroy and the new Create, so the old object can be gone before
        // its name is used again.
        host.Step();
        var second = host.Scene.Create("buttonclick").Add<SoundSource>();
        Assert.True(host.Engine.Audio.PlayObject("buttonclick"));
        Assert.True(second.IsPlaying);

        host.Load("Quiet");
        Assert.False(host.Engine.Audio.PlayObject("buttonclick"));
        Assert.Contains("Sound object buttonclick is missing from scene Quiet.", host.LogLines.Lines);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheGlobalVolumeIsClampedAndReachesTheBackendAcrossLoads(float set, float read)
    {
        using var host = HeadlessHost.ForCode(("A", s => s.Create("a")), ("B", s => s.Create("b")));
        host.Load("A");
        host.Engine.Audio.Volume = set;
        host.Load("B");
        Assert.Equal(read, host.Engine.Audio.Volume);
        // Reading the backend as well shows that the clamped number was handed on, not just
        // corrected by the getter.
        Assert.Equal(read, ((SilentAudioBackend)host.Engine.Audio.Backend).MasterVolume);
    }
}
