using System.Numerics;
using Busline.Desktop.Rendering;
using Busline.Desktop.Window;

namespace Busline.Desktop.Tests;

/// <summary>
/// Particles laid by the processor, without a window: where a glow lands and how it fades, the scene's
/// depth hiding it, glows blending in the order they were added, the picture's edges, and the layer cut
/// into bands of rows (as the drawing threads share it) giving the same pixels as one pass.
/// </summary>
public unsafe class GlowLayerTests
{
    private const int W = 40, H = 30;

    // An orthographic view onto the picture: x and y in pixels (rows from the bottom), depth z from 0 to 1.
    private static readonly Matrix4x4 Pixels = new(
        2f / W, 0, 0, -1,
        0, 2f / H, 0, -1,
        0, 0, 2, -1,
        0, 0, 0, 1);

    /// <summary>A layer over the whole picture, the scene's depth everywhere <paramref name="sceneDepth"/>.</summary>
    private static GlowLayer Laid(float sceneDepth, params (float X, float Y, float Depth, float Size, uint Colour)[] glows)
    {
        var layer = new GlowLayer();
        // The focal length scales a size into pixels: 2 / H makes a glow of size s that many pixels across.
        layer.Begin(Pixels, 2f / H, W, H);
        foreach (var g in glows) layer.Add(new Vector3(g.X, g.Y, g.Depth), g.Size, g.Colour);
        if (layer.Close())
        {
            for (int i = 0; i < layer.Width * layer.Height; i++) layer.Depth[i] = sceneDepth;
            layer.Splat(0, layer.Height);
        }
        return layer;
    }

    private static (byte R, byte G, byte B, byte A) At(GlowLayer layer, int x, int y)
    {
        x -= layer.Left;
        y -= layer.Bottom;
        if (x < 0 || y < 0 || x >= layer.Width || y >= layer.Height) return default;
        var p = layer.Pixels + (y * layer.Width + x) * 4;
        return (p[0], p[1], p[2], p[3]);
    }

    private const uint OpaqueRed = 0xFF0000FF, HalfGreen = 0x8000FF00;

    [Fact]
    public void A_glow_lands_on_its_pixel_fading_to_nothing_at_its_rim()
    {
        using var layer = Laid(1f, (20.5f, 10.5f, 0.5f, 8f, OpaqueRed));
        // Centre: full colour; 2 px out (half the radius): half; the rim and beyond: nothing.
        Assert.Equal((255, 0, 0, 255), At(layer, 20, 10));
        var half = At(layer, 22, 10);
        Assert.InRange(half.A, 126, 129);
        Assert.Equal(half.A, half.R);
        Assert.Equal(default, At(layer, 24, 10));
        Assert.Equal(default, At(layer, 20, 15));
        // Only the disc's pixels are in the layer's rectangle (a pixel whose centre is on the rim may be too).
        Assert.InRange(layer.Left, 16, 17);
        Assert.InRange(layer.Bottom, 6, 7);
        Assert.InRange(layer.Left + layer.Width, 24, 25);
        Assert.InRange(layer.Bottom + layer.Height, 14, 15);
    }

    [Theory]
    [InlineData(0.4f, 0.5f, true)]
    [InlineData(0.5f, 0.5f, true)]   // the depth test passes on equal depth, as the GL's does
    [InlineData(0.6f, 0.5f, false)]
    public void What_the_scene_drew_in_front_hides_a_glow(float glowDepth, float sceneDepth, bool seen)
    {
        using var layer = Laid(sceneDepth, (10.5f, 10.5f, glowDepth, 4f, OpaqueRed));
        Assert.Equal(seen ? (byte)255 : (byte)0, At(layer, 10, 10).A);
    }

    [Fact]
    public void Glows_blend_in_the_order_they_were_added_as_the_gl_would_over_the_picture()
    {
        // Green at half, then red at full over it, and the other way round, on the same pixel.
        using var greenFirst = Laid(1f, (10.5f, 10.5f, 0.5f, 4f, HalfGreen), (10.5f, 10.5f, 0.5f, 4f, OpaqueRed));
        using var redFirst = Laid(1f, (10.5f, 10.5f, 0.5f, 4f, OpaqueRed), (10.5f, 10.5f, 0.5f, 4f, HalfGreen));
        Assert.Equal((255, 0, 0, 255), At(greenFirst, 10, 10));
        var mixed = At(redFirst, 10, 10);
        // Premultiplied: half green over opaque red, laid over any picture, gives 0.5 red + 0.5 green.
        Assert.Equal(255, mixed.A);
        Assert.InRange(mixed.R, 126, 129);
        Assert.InRange(mixed.G, 126, 129);
        Assert.Equal(0, mixed.B);
    }

    [Theory]
    // partly off each edge: only the pixels inside, the rectangle held to the picture
    [InlineData(-1f, 10.5f, 0, 10)]
    [InlineData(39.5f, 10.5f, 39, 10)]
    [InlineData(10.5f, 0.2f, 10, 0)]
    [InlineData(10.5f, 29.9f, 10, 29)]
    public void A_glow_over_the_picture_s_edge_lays_the_pixels_inside_it(float x, float y, int seenX, int seenY)
    {
        using var layer = Laid(1f, (x, y, 0.5f, 6f, OpaqueRed));
        Assert.True(At(layer, seenX, seenY).A > 0);
        Assert.True(layer.Left >= 0 && layer.Bottom >= 0 && layer.Left + layer.Width <= W && layer.Bottom + layer.Height <= H);
    }

    [Theory]
    [InlineData(-10f, 10f, 0.5f, 6f, OpaqueRed)]   // wholly off the picture
    [InlineData(10f, 10f, -0.2f, 6f, OpaqueRed)]   // nearer than the near plane
    [InlineData(10f, 10f, 1.2f, 6f, OpaqueRed)]    // beyond the far plane
    [InlineData(10f, 10f, 0.5f, 0f, OpaqueRed)]    // no size
    [InlineData(10f, 10f, 0.5f, 6f, 0x000000FFu)]  // wholly clear
    [InlineData(10f, 10f, 0.5f, 0.5f, OpaqueRed)]  // covers no pixel's centre
    public void A_glow_that_cannot_show_lays_nothing(float x, float y, float depth, float size, uint colour)
    {
        using var layer = new GlowLayer();
        layer.Begin(Pixels, 2f / H, W, H);
        layer.Add(new Vector3(x, y, depth), size, colour);
        if (size == 0.5f)
        {
            // Inside the picture but between pixel centres: the rectangle may be empty, and nothing is laid.
            if (!layer.Close()) return;
            for (int i = 0; i < layer.Width * layer.Height; i++) layer.Depth[i] = 1f;
            layer.Splat(0, layer.Height);
            for (int i = 0; i < layer.Width * layer.Height * 4; i++) Assert.Equal(0, layer.Pixels[i]);
            return;
        }
        Assert.False(layer.Close());
    }

    [Fact]
    public void The_mirror_sign_of_a_size_is_ignored()
    {
        using var plain = Laid(1f, (10.5f, 10.5f, 0.5f, 6f, OpaqueRed));
        using var mirrored = Laid(1f, (10.5f, 10.5f, 0.5f, -6f, OpaqueRed));
        Assert.Equal(At(plain, 11, 11), At(mirrored, 11, 11));
        Assert.Equal(255, At(mirrored, 10, 10).A);
    }

    [Fact]
    public void Bands_of_rows_laid_apart_and_in_any_order_give_the_pixels_of_one_pass()
    {
        var rng = new Random(5);
        var glows = Enumerable.Range(0, 300).Select(_ => ((float)rng.NextDouble() * W, (float)rng.NextDouble() * H,
            (float)rng.NextDouble(), 1f + (float)rng.NextDouble() * 9f, (uint)rng.Next() | 0x20000000u)).ToArray();
        using var whole = Laid(0.7f, glows);

        using var banded = new GlowLayer();
        banded.Begin(Pixels, 2f / H, W, H);
        foreach (var g in glows) banded.Add(new Vector3(g.Item1, g.Item2, g.Item3), g.Item4, g.Item5);
        Assert.True(banded.Close());
        Assert.Equal((whole.Left, whole.Bottom, whole.Width, whole.Height), (banded.Left, banded.Bottom, banded.Width, banded.Height));
        for (int i = 0; i < banded.Width * banded.Height; i++) banded.Depth[i] = 0.7f;
        // Bands of 7 rows, the last one short, laid from the top down; a band past the end lays nothing.
        for (int from = (banded.Height - 1) / 7 * 7; from >= 0; from -= 7) banded.Splat(from, from + 7);
        banded.Splat(banded.Height, banded.Height + 7);

        int bytes = whole.Width * whole.Height * 4, lit = 0;
        for (int i = 0; i < bytes; i++)
        {
            Assert.Equal(whole.Pixels[i], banded.Pixels[i]);
            if (i % 4 == 3 && whole.Pixels[i] > 0) lit++;
        }
        Assert.True(lit > bytes / 8, $"only {lit} pixels lit");
    }
}

/// <summary>The threads that share the laying of the particles, and who lays them.</summary>
public class FrameWorkersTests
{
    [Fact]
    public void Every_part_runs_once_a_run_and_the_run_waits_for_all_of_them()
    {
        using var workers = new FrameWorkers(4);
        var seen = new int[4];
        var threads = new int[4];
        Action<int, int> job = (part, parts) =>
        {
            Assert.Equal(4, parts);
            Thread.SpinWait(2000 * part);
            Interlocked.Increment(ref seen[part]);
            threads[part] = Environment.CurrentManagedThreadId;
        };
        for (int run = 1; run <= 500; run++)
        {
            workers.Run(job, 4);
            for (int p = 0; p < 4; p++) Assert.Equal(run, Volatile.Read(ref seen[p]));
        }
        // Part 0 is the caller's own; the others are on threads of their own.
        Assert.Equal(Environment.CurrentManagedThreadId, threads[0]);
        Assert.Equal(4, threads.Distinct().Count());
    }

    [Fact]
    public void Fewer_parts_than_threads_and_a_failing_part_are_both_handled()
    {
        using var workers = new FrameWorkers(4);
        int ran = 0;
        workers.Run((part, parts) => { Assert.Equal(2, parts); Interlocked.Increment(ref ran); }, 2);
        Assert.Equal(2, ran);
        var failure = Assert.Throws<AggregateException>(() => workers.Run((part, _) => { if (part == 3) throw new InvalidOperationException("part 3"); }, 4));
        Assert.Equal("part 3", failure.InnerException!.Message);
        // The threads go on after a failure.
        ran = 0;
        workers.Run((_, _) => Interlocked.Increment(ref ran), 4);
        Assert.Equal(4, ran);
    }

    [Fact]
    public void A_run_whose_own_part_fails_still_waits_for_the_threads_before_it_reports()
    {
        var workers = new FrameWorkers(4);
        int finished = 0;
        var failure = Assert.Throws<AggregateException>(() => workers.Run((part, _) =>
        {
            if (part == 0) throw new InvalidOperationException("part 0");
            // The others are still writing when the caller's part has failed.
            Thread.Sleep(50);
            Interlocked.Increment(ref finished);
        }, 4));
        Assert.Equal("part 0", failure.InnerException!.Message);
        Assert.Equal(3, Volatile.Read(ref finished));
        workers.Dispose();
        workers.Dispose();
    }

    [Theory]
    [InlineData("cpu", "Mesa Intel(R) UHD Graphics 620", true, "BUSLINE_PARTICLES")]
    [InlineData(" GPU ", "llvmpipe (LLVM 15.0.6, 256 bits)", false, "BUSLINE_PARTICLES")]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", true, "draws in software")]
    [InlineData("", "NVIDIA GeForce RTX 3060/PCIe/SSE2", false, "graphics card")]
    [InlineData("fast", "softpipe", true, "\"fast\" is neither")]
    public void The_processor_lays_the_particles_under_a_software_gl_unless_told_otherwise(string? environment, string renderer, bool onProcessor, string reason)
    {
        Assert.Equal(onProcessor, ParticleDrawing.OnProcessor(environment, renderer, out var why));
        Assert.Contains(reason, why);
    }
}
