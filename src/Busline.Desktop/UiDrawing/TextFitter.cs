namespace Busline.Desktop.UiDrawing;

/// <summary>Width of a piece of text in pixels, in the font and size being fitted.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text);

/// <summary>
/// Fits text into a box once: wrapped at spaces (a word wider than the box is broken), and when the lines
/// do not all fit the box's height, the last one that does is cut and ends with "…". Ad texts come from
/// outside and may be any length; each distinct text, box and size is measured once and the lines kept.
/// </summary>
public sealed class TextFitter
{
    public const string Ellipsis = "…";
    /// <summary>Fitted texts kept; past it the cache starts again (texts that change every frame do not pile up).</summary>
    public const int CacheSize = 256;

    private readonly record struct Key(string Text, int Width, int Height, int Size, int Font);

    private readonly Dictionary<Key, string[]> _cache = new();
    private readonly TextMeasure _measure;

    public TextFitter(TextMeasure measure) { _measure = measure; }

    /// <summary>The lines to draw for <paramref name="text"/> in a box, at least one.</summary>
    public string[] Fit(string text, float width, float height, float size, float lineHeight, int font = 0)
    {
        var key = new Key(text, (int)MathF.Round(width), (int)MathF.Round(height), (int)MathF.Round(size * 16f), font);
        if (_cache.TryGetValue(key, out var lines)) return lines;
        if (_cache.Count >= CacheSize) _cache.Clear();
        int most = Math.Max(1, (int)MathF.Floor((height - size) / MathF.Max(lineHeight, 1f) + 1e-3f) + 1);
        lines = Wrap(text, MathF.Max(width, 1f), most);
        _cache[key] = lines;
        return lines;
    }

    private string[] Wrap(string text, float width, int most)
    {
        var lines = new List<string>();
        bool cut = false;
        foreach (var raw in text.Split('\n'))
        {
            var para = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (lines.Count == most) { cut = true; break; }
            if (para.Length == 0) { lines.Add(""); continue; }
            var line = "";
            foreach (var w in para.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var word = w;
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (_measure(candidate) <= width) { line = candidate; continue; }
                if (line.Length > 0)
                {
                    lines.Add(line);
                    line = "";
                    if (lines.Count == most) { cut = true; break; }
                }
                while (_measure(word) > width)
                {
                    int n = Math.Max(1, LongestFit(word, width, ""));
                    lines.Add(word[..n]);
                    word = word[n..];
                    if (lines.Count == most) { cut = true; break; }
                }
                if (cut) break;
                line = word;
            }
            if (cut) break;
            if (lines.Count == most) { cut = true; break; }
            lines.Add(line);
        }
        if (cut)
        {
            // the last line that fits says there is more
            var last = lines[^1];
            int n = LongestFit(last, width, Ellipsis);
            lines[^1] = last[..n].TrimEnd() + Ellipsis;
        }
        return lines.ToArray();
    }

    /// <summary>How many leading characters of <paramref name="s"/>, followed by <paramref name="tail"/>, fit the width.</summary>
    private int LongestFit(string s, float width, string tail)
    {
        int lo = 0, hi = s.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_measure(string.Concat(s.AsSpan(0, mid), tail)) <= width) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
