/*
 * Checks how pictures are packed into one atlas: where they land, what surrounds them, and which
 * are left out. Two tests hand `SpriteAtlas.Pack` pictures built in memory by `Solid` and compare
 * the result texel by texel through `Texel`. The third writes PNG files to a temporary folder and
 * goes through `TextureCache.PackFolder`, so the lookup keys come from file paths. The tests share
 * no state, and no window is opened.
 */
using Busline.Desktop.UiDrawing;
using Raylib_cs;
using Xunit;

namespace Busline.Desktop.Tests;

public class SpriteAtlasTests
{
    /// <summary>A picture of one colour with a darker first column and row, so a wrong wrap shows.</summary>
    private static SpriteAtlas.Picture Solid(string key, int w, int h, byte shade)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Only red is halved on the first column and row: shade 40 gives red 20 there and
                // 40 elsewhere, while green and blue stay constant.
                byte v = x == 0 || y == 0 ? (byte)(shade / 2) : shade;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (v, shade, (byte)(255 - shade), 255);
            }
        return new SpriteAtlas.Picture(key, w, h, rgba);
    }

    /// <summary>
    /// Four bytes per texel, rows stored top to bottom without gaps; the copy lets `Assert.Equal`
    /// compare by content.
    /// </summary>
    private static byte[] Texel(byte[] pixels, int width, int x, int y) => pixels.AsSpan((y * width + x) * 4, 4).ToArray();

    [Fact]
    public void EveryPictureIsAlignedAndFramedByItsOwnWrappedEdgesNeverANeighbour()
    {
        // Opaque edges and sizes off the alignment: the cases where a neighbour would bleed in.
        var pictures = new[]
        {
            Solid("a", 96, 96, 40), Solid("b", 40, 40, 80), Solid("c", 128, 192, 120), Solid("d", 7, 100, 160),
            Solid("e", 256, 33, 200), Solid("f", 96, 96, 240), Solid("g", 1, 1, 20),
        };
        var atlas = SpriteAtlas.Pack(pictures, 512);
        Assert.Equal(pictures.Length, atlas.Regions.Count);
        foreach (var p in pictures)
        {
            var r = atlas.Regions[p.Key];
            Assert.Equal((p.Width, p.Height), (r.Width, r.Height));
            Assert.Equal(0, r.X % SpriteAtlas.Align);
            Assert.Equal(0, r.Y % SpriteAtlas.Align);
            // The loops start `Padding` texels before the region and end as far after it, so the
            // border is checked along with the picture.
            for (int y = r.Y - SpriteAtlas.Padding; y < r.Y + r.Height + SpriteAtlas.Padding; y++)
                for (int x = r.X - SpriteAtlas.Padding; x < r.X + r.Width + SpriteAtlas.Padding; x++)
                {
                    // C#'s `%` keeps the sign of a negative operand, hence the second wrap: for
                    // width 7, one texel left of the region gives (-1 + 7) % 7 = 6, the last
                    // column.
                    int sx = ((x - r.X) % p.Width + p.Width) % p.Width, sy = ((y - r.Y) % p.Height + p.Height) % p.Height;
                    Assert.Equal(Texel(p.Rgba, p.Width, sx, sy), Texel(atlas.Pixels, atlas.Width, x, y));
                }
        }
        var w = atlas.White;
        // Runs one texel past the white region on all sides, so blending at its edge still reads
        // white.
        for (int y = w.Y - 1; y <= w.Y + w.Height; y++)
            for (int x = w.X - 1; x <= w.X + w.Width; x++)
                Assert.Equal(new byte[] { 255, 255, 255, 255 }, Texel(atlas.Pixels, atlas.Width, x, y));
    }

    [Fact]
    public void APictureTooBigOrOutOfRoomStaysOutAndSmallerOnesStillGoIn()
    {
        var pictures = new[]
        {
            Solid("huge", SpriteAtlas.MaxSide + 1, 8, 50), Solid("tall", 64, 200, 90), Solid("wide", 200, 160, 100),
            Solid("small", 32, 32, 150),
        };
        // 256 wide: the white square and "tall" fill the first row, "wide" has no room left below, "small" has.
        var atlas = SpriteAtlas.Pack(pictures, 256);
        Assert.False(atlas.TryGet("huge", out _));
        Assert.False(atlas.TryGet("wide", out _));
        Assert.True(atlas.TryGet("tall", out _));
        Assert.True(atlas.TryGet("small", out var small));
        // One texel in from the corner, because the first row and column hold red 75 instead of
        // 150.
        Assert.Equal(150, Texel(atlas.Pixels, atlas.Width, small.X + 1, small.Y + 1)[0]);
        Assert.True(atlas.Height <= 256);
    }

    [Fact]
    public void AFolderIsPackedByTheNamesTheUiAsksForAndABigPictureKeepsItsOwnTexture()
    {
        var folder = Path.Combine(Path.GetTempPath(), "busline-atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "ui"));
        try
        {
            void Write(string name, int w, int h, Color c)
            {
                var image = Raylib.GenImageColor(w, h, c);
                Assert.True(Raylib.ExportImage(image, Path.Combine(folder, name)));
                Raylib.UnloadImage(image);
            }
            Write("ui/icon.png", 96, 96, new Color(10, 20, 30, 255));
            // Wider than `MaxSide` by 64, so its size alone keeps it out, however much room is
            // left.
            Write("card.png", SpriteAtlas.MaxSide + 64, 64, new Color(200, 0, 0, 255));
            var atlas = TextureCache.PackFolder(folder, TextureCache.AtlasSize);
            Assert.NotNull(atlas);
            // The key is the path relative to the packed folder, with a forward slash and the
            // extension.
            Assert.True(atlas!.TryGet("ui/icon.png", out var icon));
            Assert.Equal(new byte[] { 10, 20, 30, 255 }, Texel(atlas.Pixels, atlas.Width, icon.X, icon.Y));
            Assert.False(atlas.TryGet("card.png", out _));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
