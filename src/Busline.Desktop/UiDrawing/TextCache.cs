using System.Text;

namespace Busline.Desktop.UiDrawing;

/// <summary>
/// UTF-8 copies of the strings on screen, split into lines and NUL-terminated for raylib, made once per
/// distinct string so drawing text allocates nothing while the text stays the same.
/// </summary>
public sealed class TextCache
{
    private const int Limit = 4096;
    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);

    public byte[][] LinesOf(string text)
    {
        if (_lines.TryGetValue(text, out var lines)) return lines;
        if (_lines.Count >= Limit) _lines.Clear();
        var parts = text.Replace("\r\n", "\n").Split('\n');
        lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], bytes);
            lines[i] = bytes;
        }
        _lines[text] = lines;
        return lines;
    }
}
