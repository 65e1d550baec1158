namespace Busline.Desktop.UiDrawing;

/// <summary>
/// The UI's small pictures packed side by side into one RGBA picture, with a white square for plain and
/// rounded panels, so that icons, buttons and panels drawn one after another share one texture and the
/// draw batch is not cut at every picture (a software GL pays for every draw it is handed).
/// <para>
/// Each picture starts on a multiple of <see cref="Align"/> texels, so the atlas's mipmap levels average
/// the same texels as the picture's own would, and is framed by <see cref="Padding"/> texels taken from
/// its opposite edges, as a picture of its own repeats: a filtered sample at its edge, at any mipmap level
/// the UI's sizes reach, reads what it would read from its own texture and never its neighbour's texels.
/// A picture wider or taller than <see cref="MaxSide"/>, or one that no longer fits, stays out and keeps
/// a texture of its own.
/// </para>
/// </summary>
public sealed class SpriteAtlas
{
    public const int Align = 32;
    public const int Padding = 16;
    public const int MaxSide = 256;
    public const int WhiteSide = 16;

    /// <summary>Where a picture lies in the atlas, in texels.</summary>
    public readonly record struct Region(int X, int Y, int Width, int Height);

    private readonly Dictionary<string, Region> _regions = new(StringComparer.Ordinal);

    private SpriteAtlas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, 8 bits each, rows top down.</summary>
    public byte[] Pixels { get; }

    /// <summary>The white square panels are drawn from (its middle, so filtering reads white alone).</summary>
    public Region White { get; private set; }

    public IReadOnlyDictionary<string, Region> Regions => _regions;

    public bool TryGet(string key, out Region region) => _regions.TryGetValue(key, out region);

    /// <summary>A picture to pack: its key, size and RGBA texels (rows top down).</summary>
    public readonly record struct Picture(string Key, int Width, int Height, byte[] Rgba);

    /// <summary>
    /// Packs the pictures in rows, tallest first, into an atlas <paramref name="maxSize"/> texels wide and
    /// at most as tall; the white square comes first. Pictures left out are not in <see cref="Regions"/>.
    /// </summary>
    public static SpriteAtlas Pack(IReadOnlyList<Picture> pictures, int maxSize)
    {
        var order = new List<Picture>(pictures.Count);
        foreach (var p in pictures)
            if (p.Width > 0 && p.Height > 0 && p.Width <= MaxSide && p.Height <= MaxSide && p.Rgba.Length >= p.Width * p.Height * 4)
                order.Add(p);
        order.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : string.CompareOrdinal(a.Key, b.Key));

        // Places first, then the picture of the height the rows reached.
        var places = new List<(Picture P, int X, int Y)>();
        int x = Align, rowY = Align, rowHeight = 0, bottom = 0;
        bool Place(int w, int h, out int px, out int py)
        {
            int step = RoundUp(w) + Align;
            if (x + w + Padding > maxSize)
            {
                x = Align;
                rowY += RoundUp(rowHeight) + Align;
                rowHeight = 0;
            }
            px = x;
            py = rowY;
            if (px + w + Padding > maxSize || py + h + Padding > maxSize) return false;
            x += step;
            rowHeight = Math.Max(rowHeight, h);
            bottom = Math.Max(bottom, py + h + Padding);
            return true;
        }

        var white = new Picture("", WhiteSide, WhiteSide, WhiteTexels());
        if (!Place(WhiteSide, WhiteSide, out int wx, out int wy)) throw new ArgumentOutOfRangeException(nameof(maxSize), "The atlas cannot hold even its white square.");
        places.Add((white, wx, wy));
        foreach (var p in order)
        {
            // One that does not fit leaves the rows as they were, for the shorter ones after it.
            int savedX = x, savedRowY = rowY, savedRowHeight = rowHeight;
            if (Place(p.Width, p.Height, out int px, out int py)) places.Add((p, px, py));
            else (x, rowY, rowHeight) = (savedX, savedRowY, savedRowHeight);
        }

        var atlas = new SpriteAtlas(maxSize, RoundUp(bottom));
        foreach (var (p, px, py) in places)
        {
            atlas.Copy(p, px, py);
            if (p.Key.Length == 0) atlas.White = new Region(px + WhiteSide / 2 - 1, py + WhiteSide / 2 - 1, 2, 2);
            else atlas._regions[p.Key] = new Region(px, py, p.Width, p.Height);
        }
        return atlas;
    }

    /// <summary>The picture at its place and, around it, its padding from the opposite edges.</summary>
    private void Copy(Picture p, int px, int py)
    {
        for (int y = py - Padding; y < py + p.Height + Padding; y++)
        {
            int sy = Mod(y - py, p.Height);
            for (int x = px - Padding; x < px + p.Width + Padding; x++)
            {
                int sx = Mod(x - px, p.Width);
                Buffer.BlockCopy(p.Rgba, (sy * p.Width + sx) * 4, Pixels, (y * Width + x) * 4, 4);
            }
        }
    }

    private static byte[] WhiteTexels()
    {
        var t = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(t, (byte)255);
        return t;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

    private static int Mod(int v, int m) => ((v % m) + m) % m;
}
