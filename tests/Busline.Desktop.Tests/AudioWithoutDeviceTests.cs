/*
 * Checks the silent audio backend against a clock set by hand, then the sound files themselves.
 * The first two tests skip on a machine with a sound device; time moves only when they assign now,
 * which the backend reads through the lambda, so clip lengths are tested without waiting. The last
 * test uses no backend: it decodes each file and compares the result with ClipFile.
 */
using Busline.Desktop.Audio;
using Busline.Engine.Audio;
using Busline.Engine.Logging;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>Without a sound device (as under a virtual screen) the game runs silent, says so once and keeps clip timing.</summary>
public class AudioWithoutDeviceTests : GameTestBase
{
    [SkippableFact]
    public void No_device_is_one_log_line_and_clips_keep_their_length()
    {
        double now = 0;
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        using var audio = new RaylibAudioBackend(Path.Combine(GameBoot.ContentRoot(), "sounds"), log, () => now);
        // Must come before the assertions, since the log line they expect is about the missing
        // device.
        Skip.If(audio.HasDevice, "this machine has a sound device");

        Assert.Equal(new[] { "No audio device: the game runs silent." }, memory.Lines);
        var jingle = new SoundSource { clip = "levelcomplete" };   // a 3.6-second clip
        var music = new SoundSource { clip = "gameplaymusic", loop = true };
        audio.Play(jingle);
        audio.Play(music);
        // 3.4 and 3.8 lie on either side of the clip's 3.6 seconds.
        now = 3.4;
        Assert.True(audio.IsPlaying(jingle));
        now = 3.8;
        Assert.False(audio.IsPlaying(jingle));
        Assert.True(audio.IsPlaying(music));
        audio.Stop(music);
        Assert.False(audio.IsPlaying(music));
        // Playing and stopping must not have added a second line.
        Assert.Single(memory.Lines);
    }

    [SkippableFact]
    public void A_clip_played_again_allocates_nothing()
    {
        double now = 0;
        using var audio = new RaylibAudioBackend(Path.Combine(GameBoot.ContentRoot(), "sounds"), new Log(), () => now);
        Skip.If(audio.HasDevice, "this machine has a sound device");
        // a bus's one-shots: each is played over and over while it drives
        var hiss = new SoundSource { clip = "airbrake" };
        var thump = new SoundSource { clip = "no such clip" };
        // The first plays stay outside the measurement, so one-time loading is not counted.
        audio.Play(hiss);
        audio.Play(thump);
        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            now += 0.5;
            audio.Play(hiss);
            audio.Play(thump);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(audio.IsPlaying(hiss));
    }

    public static TheoryData<string> ShippedClips()
    {
        var data = new TheoryData<string>();
        // Sorted because GetFiles promises no order.
        foreach (var f in Directory.GetFiles(Path.Combine(GameBoot.ContentRoot(), "sounds")).Order())
            if (f.EndsWith(".wav") || f.EndsWith(".qoa")) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedClips))]
    public unsafe void Every_shipped_clip_decodes_to_the_length_its_header_gives(string file)
    {
        var path = Path.Combine(GameBoot.ContentRoot(), "sounds", file);
        var wave = Raylib_cs.Raylib.LoadWave(path);
        try
        {
            Assert.True(wave.SampleCount > 0, "the sound library reads it");
            Assert.Equal(22050u, wave.SampleRate);
            float decoded = (float)wave.SampleCount / wave.Channels / wave.SampleRate;
            Assert.Equal(decoded, ClipFile.LengthSeconds(path)!.Value, 2);
            // not silence, and not noise from a wrong decode: the samples stay inside the level the clip was made to
            var s = (short*)wave.Data;
            // Reads at most 441000 samples, and never past the end of the buffer.
            long n = Math.Min((long)wave.SampleCount, 22050L * 20);
            double sum = 0; int peak = 0;
            // Widening to int matters: Math.Abs throws on the short -32768.
            for (long i = 0; i < n; i++) { sum += (double)s[i] * s[i]; peak = Math.Max(peak, Math.Abs((int)s[i])); }
            // Decibels relative to full scale: an RMS of 3277 gives about -20, and pure silence
            // gives minus infinity, which fails the range.
            double rmsDb = 20 * Math.Log10(Math.Sqrt(sum / n) / 32768.0);
            Assert.InRange(rmsDb, -40, -14);
            Assert.True(peak < 32000, $"peak {peak} stays under full scale");
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }
}
