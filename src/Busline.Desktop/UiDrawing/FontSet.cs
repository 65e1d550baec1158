using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.UiDrawing;

/// <summary>
/// The UI font (DejaVu Sans, regular and bold), Latin-1 plus the few signs the game shows. Text is drawn
/// from an atlas rasterised at its own whole pixel size, so it is crisp at every size; a size seen for the
/// first time is rasterised then (at most two a frame, so resizing the window does not stall), and until
/// then the nearest larger standard atlas stands in.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly int[] Standard = { 14, 18, 24, 32, 44, 60, 84, 120 };
    private const int MaxExactSizes = 48;
    private const int MaxLoadsPerFrame = 2;
    private const int Largest = 160;

    private readonly Font[] _regular = new Font[Standard.Length];
    private readonly Font[] _bold = new Font[Standard.Length];
    private readonly Dictionary<int, Font> _exactRegular = new(), _exactBold = new();
    private readonly int[] _codepoints = Codepoints();
    private readonly string _regularPath, _boldPath;
    private long _frame = -1;
    private int _loadsThisFrame;

    public FontSet(string fontFolder)
    {
        _regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        _boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(_boldPath)) _boldPath = _regularPath;
        for (int i = 0; i < Standard.Length; i++)
        {
            _regular[i] = Load(_regularPath, Standard[i]);
            _bold[i] = Load(_boldPath, Standard[i]);
            _exactRegular[Standard[i]] = _regular[i];
            _exactBold[Standard[i]] = _bold[i];
        }
        HasTrueType = _regular[0].GlyphCount > 100;
    }

    /// <summary>False when the TTF file was missing and raylib's small built-in font stands in.</summary>
    public bool HasTrueType { get; }

    /// <summary>Call once a frame; it resets the budget for rasterising new sizes.</summary>
    public void BeginFrame(long frame)
    {
        if (frame == _frame) return;
        _frame = frame;
        _loadsThisFrame = 0;
    }

    public Font For(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, Largest);
        var exact = bold ? _exactBold : _exactRegular;
        if (exact.TryGetValue(size, out var font)) return font;
        if (HasTrueType && exact.Count < MaxExactSizes + Standard.Length && _loadsThisFrame < MaxLoadsPerFrame)
        {
            _loadsThisFrame++;
            font = Load(bold ? _boldPath : _regularPath, size);
            exact[size] = font;
            return font;
        }
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Standard.Length; i++)
            if (Standard[i] >= size) return set[i];
        return set[^1];
    }

    private Font Load(string path, int size)
    {
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Typographic signs, arrows, the tick and star of result screens, the coin sign (¢ is in Latin-1) and the settings gear.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x2606, 0x25B6, 0x23F8, 0x2699, 0x2212 });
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
        foreach (var f in _exactRegular.Values.Concat(_exactBold.Values))
            if (f.Texture.Id != 0 && f.GlyphCount > 100 && seen.Add(f.Texture.Id)) Raylib.UnloadFont(f);
        _exactRegular.Clear();
        _exactBold.Clear();
    }
}
