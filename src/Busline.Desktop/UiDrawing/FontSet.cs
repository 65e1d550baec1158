using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.UiDrawing;

/// <summary>
/// The UI font (DejaVu Sans, regular and bold) rasterised at several pixel sizes, so any text size is
/// drawn from an atlas at or just above it and stays crisp. Latin-1 plus the few signs the game shows.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 14, 18, 24, 32, 44, 60, 84, 120 };
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];

    public FontSet(string fontFolder)
    {
        var codepoints = Codepoints();
        var regular = Path.Combine(fontFolder, "DejaVuSans.ttf");
        var bold = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regular, Sizes[i], codepoints);
            _bold[i] = File.Exists(bold) ? Load(bold, Sizes[i], codepoints) : _regular[i];
        }
        HasTrueType = _regular[0].GlyphCount > 100;
    }

    /// <summary>False when the TTF file was missing and raylib's small built-in font stands in.</summary>
    public bool HasTrueType { get; }

    public Font For(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize - 0.5f) return set[i];
        return set[^1];
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Typographic signs, arrows, the tick and star of result screens, and the coin sign (¢ is in Latin-1).
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x2606, 0x25B6, 0x23F8 });
        return list.ToArray();
    }

    public static Vector2 Measure(Font font, ReadOnlySpan<byte> nulTerminated, float size)
    {
        unsafe
        {
            fixed (byte* p = nulTerminated) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
        }
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var f in _regular.Concat(_bold))
            if (f.Texture.Id != 0 && f.GlyphCount > 100 && seen.Add(f.Texture.Id)) Raylib.UnloadFont(f);
    }
}
