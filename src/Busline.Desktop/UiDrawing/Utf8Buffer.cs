using System.Text;

namespace Busline.Desktop.UiDrawing;

/// <summary>
/// Turns a line of text into NUL-terminated UTF-8 for raylib in one reused buffer, so drawing text
/// allocates nothing, even for a text that changes every frame.
/// </summary>
public sealed class Utf8Buffer
{
    private byte[] _bytes = new byte[256];

    /// <summary>The line as UTF-8 with a trailing NUL; valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<char> line)
    {
        int need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (need > _bytes.Length) _bytes = new byte[Math.Max(need, _bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, _bytes);
        _bytes[n] = 0;
        return _bytes.AsSpan(0, n + 1);
    }
}
