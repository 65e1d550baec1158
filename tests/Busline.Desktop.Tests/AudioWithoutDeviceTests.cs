/*
 * Checks that the audio backend, when no device opens, logs one line and works out from the
 * injected clock whether a clip is still playing; the test moves `now` by hand, so nothing waits
 * for real time.
 */
using Busline.Desktop.Audio;
using Busline.Engine.Audio;
using Busline.Engine.Logging;
using Busline.Game.Foundation;

namespace Busline.Desktop.Tests;

/// <summary>Without a sound device (as under a virtual screen) the game runs silent, says so once and keeps clip timing.</summary>
public class AudioWithoutDeviceTests
{
    [SkippableFact]
    public void No_device_is_one_log_line_and_clips_keep_their_length()
    {
        double now = 0;
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        using var audio = new RaylibAudioBackend(Path.Combine(GameBoot.ContentRoot(), "sounds"), log, () => now);
        Skip.If(audio.HasDevice, "this machine has a sound device");

        Assert.Equal(new[] { "No audio device: the game runs silent." }, memory.Lines);
        var jingle = new SoundSource { clip = "levelcomplete" };   // a two-second clip
        var music = new SoundSource { clip = "gameplaymusic", loop = true };
        audio.Play(jingle);
        audio.Play(music);
        // At 1.5 the two-second clip is still running and at 2.2 it is over; the looping one goes
        // on until Stop.
        now = 1.5;
        Assert.True(audio.IsPlaying(jingle));
        now = 2.2;
        Assert.False(audio.IsPlaying(jingle));
        Assert.True(audio.IsPlaying(music));
        audio.Stop(music);
        Assert.False(audio.IsPlaying(music));
        Assert.Single(memory.Lines);
    }
}
