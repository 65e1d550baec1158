using Busline.Desktop.Window;
using Raylib_cs;

namespace Busline.Desktop.Tests;

/// <summary>
/// Particle bursts and lens flares drawn in a real window, read back from screenshots: each burst's
/// particles where its settings put them and in its colour, one-shot bursts gone after their lifetime
/// while looping ones go on, and a burst's count held to the most that is drawn; particles laid by the
/// processor and drawn by the GL alike, hidden by what is in front of them.
/// </summary>
public class ParticleDrawingTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("busline-particles-");

    public void Dispose() => _dir.Delete(true);

    // The camera looks along +Z from 10 m back over a black sky: about 99 pixels a metre at the origin's
    // depth, game +X to the right. Bursts without speed or gravity keep every particle on their origin.
    private const string Bursts = """
        { "objects": [
          { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 40, "skyColor": "#000000", "fogColor": "#000000", "fogStart": 100, "fogEnd": 200 } ] },
          { "name": "Still", "position": [-5, 2, 0], "components": [ { "type": "ParticleBurst", "count": 10, "speed": 0, "gravity": [0, 0, 0], "lifetime": 1, "particleSize": 0.6, "color": "#00FF00", "endColor": "#00FF00", "playOnEnable": true } ] },
          { "name": "Fountain", "position": [5, 0.3, 0], "components": [ { "type": "ParticleBurst", "count": 400, "speed": 1.5, "gravity": [0, 0, 0], "lifetime": 2, "particleSize": 0.15, "color": "#FFFFFF", "endColor": "#FFFFFF", "looping": true, "playOnEnable": true } ] },
          { "name": "Mirrored", "position": [5, 2, 0], "components": [ { "type": "ParticleBurst", "count": 10, "speed": 0, "gravity": [0, 0, 0], "lifetime": 1, "particleSize": -0.6, "color": "#00FFFF", "endColor": "#00FFFF", "playOnEnable": true } ] },
          { "name": "Loop", "position": [-5, -2, 0], "components": [ { "type": "ParticleBurst", "count": 10, "speed": 0, "gravity": [0, 0, 0], "lifetime": 1, "particleSize": 0.6, "color": "#FF00FF", "endColor": "#FF00FF", "looping": true, "playOnEnable": true } ] },
          { "name": "Up", "position": [-1.5, -1, 0], "components": [ { "type": "ParticleBurst", "count": 300, "speed": 4, "gravity": [0, 0, 0], "lifetime": 1, "particleSize": 0.15, "color": "#FF0000", "endColor": "#FF0000", "playOnEnable": true } ] },
          { "name": "Down", "position": [1.5, 1, 0], "rotation": [180, 0, 0], "components": [ { "type": "ParticleBurst", "count": 300, "speed": 4, "gravity": [0, 0, 0], "lifetime": 1, "particleSize": 0.15, "color": "#0000FF", "endColor": "#0000FF", "playOnEnable": true } ] },
          { "name": "Rise", "position": [5, -8.5, 0], "components": [ { "type": "ParticleBurst", "count": 300, "speed": 16, "gravity": [0, 0, 0], "lifetime": 1, "particleSize": 0.15, "color": "#FFFF00", "endColor": "#FFFF00", "playOnEnable": true } ] },
          { "name": "Empty", "position": [0, 2.5, 0], "components": [ { "type": "ParticleBurst", "count": 0, "speed": 0, "gravity": [0, 0, 0], "particleSize": 1, "color": "#FFFFFF", "endColor": "#FFFFFF", "looping": true, "playOnEnable": true } ] },
          { "name": "Lamp", "position": [-3, 2.8, 0], "components": [ { "type": "LensFlare", "color": [1, 0.1, 0.05], "brightness": 1, "radius": 0.3 } ] }
        ] }
        """;

    // Particles laid by the processor (a software GL's choice) and drawn as sprites by the GL.
    [SkippableTheory]
    [InlineData("cpu")]
    [InlineData("gpu")]
    public void Bursts_and_a_flare_are_drawn_where_and_in_the_colour_their_settings_give(string drawing)
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        _drawing = drawing;
        // Half a second in every burst is on; at 1.5 s the one-shot bursts (a lifetime of 1 s) are over.
        var (early, late) = Shoot(("B", Bursts), "frames 29", "frames 60");

        int X(float x) => 640 + (int)(x * 98.9f);
        int Y(float y) => 360 - (int)(y * 98.9f);
        var still = early.At(X(-5), Y(2));
        Assert.True(still.G > 200 && still.R < 40 && still.B < 40, $"the still burst at its origin: {still}");
        Assert.True(early.Dark(X(-5) + 60, Y(2)), "nothing a few particle widths right of the still burst");
        // In its first lifetime a looping burst shows only the particles that have started, all above it.
        Assert.True(early.Count(X(3.8f), Y(0.35f), X(6.2f), Y(1.1f), white: true) > 20, "the looping fountain's first particles");
        Assert.Equal(0, early.Count(X(3.8f), Y(0.1f), X(6.2f), Y(-0.9f), white: true));
        var mirrored = early.At(X(5), Y(2));
        Assert.True(mirrored.G > 200 && mirrored.B > 200 && mirrored.R < 40, $"a burst of a negative size draws as its mirror image: {mirrored}");
        var loop = early.At(X(-5), Y(-2));
        Assert.True(loop.R > 200 && loop.B > 200 && loop.G < 40, $"the looping burst at its origin: {loop}");

        // Every particle of a burst is 1-2 m out along its up at half a second, 0.2-1 of that upwards.
        Assert.True(early.Count(X(-2.6f), Y(1.1f), X(-0.4f), Y(-0.75f), red: true) > 40, "the rising burst's particles above it");
        Assert.Equal(0, early.Count(X(-2.6f), Y(-1.2f), X(-0.9f), Y(-3.3f), red: true));
        // Turned upside down, the cone opens downwards.
        Assert.True(early.Count(X(0.4f), Y(0.75f), X(2.6f), Y(-1.1f), blue: true) > 40, "the turned burst's particles below it");
        Assert.Equal(0, early.Count(X(0.4f), Y(1.2f), X(2.6f), Y(3.3f), blue: true));
        // A burst whose origin is below the picture still shows the particles that rise into it.
        Assert.True(early.Count(X(3.9f), 360, X(6.1f), 719, yellow: true) > 20, "the burst from below the view");
        Assert.True(early.Dark(X(0), Y(2.5f)), $"a burst of no particles draws nothing: {early.At(X(0), Y(2.5f))}");
        var lamp = early.At(X(-3), Y(2.8f));
        var halo = early.At(X(-3) + 40, Y(2.8f));
        Assert.True(lamp.R > 200 && lamp.G < lamp.R * 0.7 && lamp.B < lamp.R * 0.7, $"the red lamp's flare, whitened at its heart: {lamp}");
        Assert.True(halo.R > 30 && halo.G < halo.R / 2 && halo.B < halo.R / 2, $"the red lamp's halo: {halo}");

        Assert.True(late.Dark(X(-5), Y(2)), $"the one-shot burst after its lifetime: {late.At(X(-5), Y(2))}");
        Assert.Equal(0, late.Count(X(-2.2f), Y(1.8f), X(2.6f), Y(-3.3f), red: true) + late.Count(X(-2.2f), Y(1.8f), X(2.6f), Y(-3.3f), blue: true));
        var stillLooping = late.At(X(-5), Y(-2));
        Assert.True(stillLooping.R > 200 && stillLooping.B > 200, $"the looping burst goes on: {stillLooping}");
    }

    [SkippableFact]
    public void Bursts_asking_for_more_particles_than_are_drawn_look_like_ones_of_the_most_there_are()
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        // Ten bursts side by side, 4 m apart, all their particles out after a lifetime: 20,000 at most, more
        // than one batch holds.
        var bursts = string.Join(",\n", Enumerable.Range(0, 10).Select(i =>
            $$"""{ "name": "Smoke{{i}}", "position": [{{-18 + 4 * i}}, 0, 0], "components": [ { "type": "ParticleBurst", "count": COUNT, "looping": true, "playOnEnable": true, "lifetime": 1.5, "speed": 1, "gravity": [0, 0, 0], "particleSize": 0.3, "seed": {{i + 1}} } ] }"""));
        var scene = $$"""
            { "objects": [
              { "name": "Camera", "position": [0, 0, -25], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 60, "skyColor": "#000000", "fogColor": "#000000", "fogStart": 100, "fogEnd": 200 } ] },
              {{bursts}}
            ] }
            """;
        var (most, huge) = Shoot(("Most", scene.Replace("COUNT", "2000")), "frames 100", ("Huge", scene.Replace("COUNT", "1000000")), "frames 100");
        // About 25 pixels a metre at the bursts' depth; every burst shows, the last ones too.
        for (int i = 0; i < 10; i++)
        {
            int x = 640 + (int)((-18 + 4 * i) * 24.9f);
            int lit = most.Count(x - 25, 370, x + 25, 320, any: true);
            Assert.True(lit > 100, $"burst {i} at x {x}: {lit} lit pixels");
        }
        Assert.True(most.SameAs(huge, out var where), $"a million particles asked for draw as 2,000 do; first difference at {where}");
    }

    // A wall between the camera and the back of a smoke plume, a small green burst in front of the wall, a
    // lamp's flare; the camera as above (about 110 pixels a metre at the wall, 124 at the green burst).
    private const string Wall = """
        { "objects": [
          { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "CameraView", "isMain": true, "fieldOfView": 40, "skyColor": "#000000", "fogColor": "#000000", "fogStart": 100, "fogEnd": 200 } ] },
          { "name": "Smoke", "position": [0, -3, 0], "components": [ { "type": "ParticleBurst", "count": 300, "speed": 2, "lifetime": 3, "looping": true, "particleSize": 0.5, "playOnEnable": true } ] },
          { "name": "Rise", "position": [-1.5, -1, 0], "components": [ { "type": "ParticleBurst", "count": 300, "speed": 4, "gravity": [0, 0, 0], "lifetime": 1, "particleSize": 0.15, "color": "#FF0000", "endColor": "#FF0000", "playOnEnable": true } ] },
          { "name": "Wall", "position": [1, -3, -1], "components": [ { "type": "MeshRenderer", "shape": "Box", "size": [2, 4, 0.2], "color": "#3050A0" } ] },
          { "name": "Front", "position": [1.5, -2, -2], "components": [ { "type": "ParticleBurst", "count": 10, "speed": 0, "gravity": [0, 0, 0], "lifetime": 5, "particleSize": 0.4, "color": "#00FF00", "endColor": "#00FF00", "playOnEnable": true } ] },
          { "name": "Lamp", "position": [-3, 2.8, 0], "components": [ { "type": "LensFlare", "color": [1, 0.1, 0.05], "brightness": 1, "radius": 0.3 } ] }
        ] }
        """;

    // At the software GL's render scale the 3D picture is drawn off the window; at 1 straight into it.
    [SkippableTheory]
    [InlineData("0.5")]
    [InlineData("1")]
    public void Particles_laid_by_the_processor_look_as_the_gl_draws_them_and_hide_behind_what_is_in_front(string renderScale)
    {
        Skip.IfNot(GameWindow.HasDisplay(out var why), why);
        _renderScale = renderScale;
        _drawing = "cpu";
        var (cpu, _) = Shoot(("W", Wall), "frames 29", "frames 1");
        _drawing = "gpu";
        var (gpu, _) = Shoot(("W", Wall), "frames 29", "frames 1");

        int worst = 0, lit = 0;
        for (int y = 0; y < 720; y++)
        for (int x = 0; x < 1280; x++)
        {
            var a = cpu.At(x, y);
            var b = gpu.At(x, y);
            worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            if (a.R + a.G + a.B > 60) lit++;
        }
        Assert.True(worst <= 16, $"the two ways differ by up to {worst}/255 in a channel");
        Assert.True(lit > 20000, $"only {lit} lit pixels: the scene was not drawn");
        foreach (var picture in new[] { cpu, gpu })
        {
            // The smoke shows beside the wall, none of it over the wall, which is in front of it ...
            Assert.True(picture.Count(560, 600, 630, 700, any: true) > 500, "the smoke beside the wall");
            for (int y = 600; y <= 700; y += 4)
            for (int x = 660; x <= 760; x += 4)
                Assert.True(picture.At(x, y).R < 110 && picture.At(x, y).B > picture.At(x, y).R, $"the wall at {x},{y} shows {picture.At(x, y)}");
            // ... and the green burst in front of the wall shows over it.
            var front = picture.At(825, 607);
            Assert.True(front.G > 200 && front.R < 60, $"the burst in front of the wall: {front}");
        }
    }

    private string _drawing = "cpu";
    private string _renderScale = "";

    /// <summary>Runs one script over the given scenes and returns the two screenshots it takes.</summary>
    private (Picture, Picture) Shoot((string Name, string Json) first, string firstFrames, string secondFrames) =>
        Run(new[] { first }, $"scene {first.Name}\n{firstFrames}\nscreenshot SHOT1\n{secondFrames}\nscreenshot SHOT2\n");

    private (Picture, Picture) Shoot((string Name, string Json) first, string firstFrames, (string Name, string Json) second, string secondFrames) =>
        Run(new[] { first, second }, $"scene {first.Name}\n{firstFrames}\nscreenshot SHOT1\nscene {second.Name}\n{secondFrames}\nscreenshot SHOT2\n");

    private (Picture, Picture) Run((string Name, string Json)[] scenes, string script)
    {
        var content = Path.Combine(_dir.FullName, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), $$"""{ "scenes": [{{string.Join(", ", scenes.Select(s => $"\"{s.Name}\""))}}] }""");
        foreach (var (name, json) in scenes) File.WriteAllText(Path.Combine(content, "scenes", name + ".scene.json"), json);
        var one = Path.Combine(_dir.FullName, "one.png");
        var two = Path.Combine(_dir.FullName, "two.png");
        var file = Path.Combine(_dir.FullName, "particles.txt");
        File.WriteAllText(file, script.Replace("SHOT1", one).Replace("SHOT2", two));
        var (code, output) = BuslineProcess.Run(_dir.FullName, new[] { "run", file }, new Dictionary<string, string> { ["BUSLINE_CONTENT"] = content, ["BUSLINE_PARTICLES"] = _drawing, ["BUSLINE_RENDER_SCALE"] = _renderScale });
        Assert.True(code == 0, output);
        return (Picture.Load(one), Picture.Load(two));
    }

    /// <summary>A screenshot's pixels.</summary>
    private sealed class Picture
    {
        private readonly Color[] _pixels;
        private readonly int _width, _height;

        private Picture(Color[] pixels, int width, int height) { _pixels = pixels; _width = width; _height = height; }

        public static unsafe Picture Load(string png)
        {
            var image = Raylib.LoadImage(png);
            try
            {
                var colours = Raylib.LoadImageColors(image);
                var pixels = new Color[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = colours[i];
                Raylib.UnloadImageColors(colours);
                return new Picture(pixels, image.Width, image.Height);
            }
            finally { Raylib.UnloadImage(image); }
        }

        public Color At(int x, int y) => _pixels[Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)];

        public bool Dark(int x, int y) { var c = At(x, y); return c.R < 20 && c.G < 20 && c.B < 20; }

        /// <summary>Pixels of the rectangle (corners in either order) that are plainly of the asked-for colour.</summary>
        public int Count(int x0, int y0, int x1, int y1, bool red = false, bool blue = false, bool yellow = false, bool white = false, bool any = false)
        {
            int n = 0;
            for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
            {
                var c = At(x, y);
                if (any ? c.R + c.G + c.B > 60
                    : red ? c.R > 60 && c.G < c.R / 3 && c.B < c.R / 3
                    : blue ? c.B > 60 && c.R < c.B / 3 && c.G < c.B / 3
                    : yellow ? c.R > 60 && c.G > 60 && c.B < c.R / 3
                    : white && c.R > 60 && c.G > 60 && c.B > 60) n++;
            }
            return n;
        }

        public bool SameAs(Picture other, out (int X, int Y) where)
        {
            for (int i = 0; i < _pixels.Length; i++)
            {
                var a = _pixels[i];
                var b = other._pixels[i];
                if (a.R != b.R || a.G != b.G || a.B != b.B) { where = (i % _width, i / _width); return false; }
            }
            where = (-1, -1);
            return true;
        }
    }
}
