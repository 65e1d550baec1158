/*
 * Parses UTF-8 JSON into a JsonNode tree and turns the read and parse failures it catches into a
 * SceneDataException with a line and column. ReadFile and the string overload both end in the span
 * overload of Parse, which builds a LineTable and lets ReadValue recurse over the tokens.
 * ReadValue expects the reader to stand on the first token of a value and leaves it on that
 * value's last token. LineTable remembers its last lookup, so one instance belongs to one parse
 * and one byte span.
 */
using System.Text;
using System.Text.Json;

namespace Busline.Engine.Data;

/// <summary>
/// Reads a whole JSON document into <see cref="JsonNode"/>s that remember where each value starts.
/// Comments and trailing commas are allowed; a repeated member name is an error. Positions are reported
/// 1-based, the column in characters (the underlying reader counts from zero and in UTF-8 bytes).
/// </summary>
public static class JsonTreeReader
{
    /// <summary>
    /// MaxDepth also bounds the recursion of ReadValue, since one nested array or object costs one
    /// call; deeper input fails as a JsonException.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public static JsonNode ReadFile(string fullPath, string shownName)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(new SourceSpot(shownName, 1, 1), null, $"cannot be read: {ex.Message}");
        }
        return Parse(bytes, shownName);
    }

    public static JsonNode Parse(string text, string shownName) => Parse(Encoding.UTF8.GetBytes(text), shownName);

    public static JsonNode Parse(ReadOnlySpan<byte> utf8, string shownName)
    {
        // A byte order mark is not JSON and the reader would reject it. It is cut off before
        // LineTable is built, so that token offsets and line starts count from the same byte and
        // the first character is column 1.
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        var lines = new LineTable(utf8);
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            if (!reader.Read())
                throw new SceneDataException(new SourceSpot(shownName, 1, 1), null, "the file is empty");
            var root = ReadValue(ref reader, utf8, lines, shownName);
            // One more read looks past the root value; only skipped comments and white space may
            // follow it.
            if (reader.Read())
            {
                var (l, c) = lines.Position(utf8, (int)reader.TokenStartIndex);
                throw new SceneDataException(new SourceSpot(shownName, l, c), null, "unexpected data after the end of the document");
            }
            return root;
        }
        catch (InvalidOperationException ex)
        {
            // Text that is not valid UTF-8 inside a string.
            var (l, c) = lines.Position(utf8, (int)reader.TokenStartIndex);
            throw new SceneDataException(new SourceSpot(shownName, l, c), null, "malformed text: " + ex.Message);
        }
        catch (JsonException ex)
        {
            // The exception counts lines from 0, as ColumnFromBytes expects, so 1 is added only
            // for the message; a missing position falls back to the start of the file.
            int line = (int)(ex.LineNumber ?? 0);
            int col = lines.ColumnFromBytes(utf8, line, (int)(ex.BytePositionInLine ?? 0));
            throw new SceneDataException(new SourceSpot(shownName, line + 1, col), null, "malformed JSON: " + FirstSentence(ex.Message));
        }
    }

    // The reader's messages end with its own zero-based position; ours is the one to trust.
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, LineTable lines, string file)
    {
        var (line, col) = lines.Position(utf8, (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return JsonNode.Null(line, col);
            case JsonTokenType.True: return JsonNode.Bool(true, line, col);
            case JsonTokenType.False: return JsonNode.Bool(false, line, col);
            case JsonTokenType.String: return JsonNode.String(reader.GetString()!, line, col);
            case JsonTokenType.Number:
                // A literal such as 1e999 can overflow to infinity rather than fail, so finiteness
                // is tested as well.
                if (!reader.TryGetDouble(out var d) || !double.IsFinite(d))
                    throw new SceneDataException(new SourceSpot(file, line, col), null, "number is out of range");
                return JsonNode.Number(d, line, col);
            case JsonTokenType.StartArray:
            {
                var items = new List<JsonNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, utf8, lines, file));
                return JsonNode.Array(items, line, col);
            }
            case JsonTokenType.StartObject:
            {
                var members = new List<JsonMember>();
                HashSet<string>? seen = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (nl, nc) = lines.Position(utf8, (int)reader.TokenStartIndex);
                    var name = reader.GetString()!;
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    // The comparison is ordinal, so "Name" and "name" are two members; the error
                    // points at the second of two equal names.
                    if (!seen.Add(name))
                        throw new SceneDataException(new SourceSpot(file, nl, nc), null, $"'{name}' is given twice");
                    // Moves from the name to the first token of its value, where ReadValue must
                    // start.
                    reader.Read();
                    members.Add(new JsonMember(name, nl, nc, ReadValue(ref reader, utf8, lines, file)));
                }
                return JsonNode.Object(members, line, col);
            }
            default:
                throw new SceneDataException(new SourceSpot(file, line, col), null, $"unexpected {reader.TokenType}");
        }
    }

    /// <summary>Byte offsets where lines start, to turn a byte offset into a line and character column.</summary>
    private sealed class LineTable
    {
        private readonly List<int> _starts = new() { 0 };

        public LineTable(ReadOnlySpan<byte> utf8)
        {
            for (int i = 0; i < utf8.Length; i++)
                if (utf8[i] == (byte)'\n') _starts.Add(i + 1);
        }

        // Tokens arrive in file order, so the characters counted so far on a line carry over to the next token
        // on it; a long single-line file costs one pass, not one pass per value.
        private int _lastLine = -1, _lastOffset, _lastChars;

        public (int Line, int Column) Position(ReadOnlySpan<byte> utf8, int offset)
        {
            int idx = _starts.BinarySearch(offset);
            if (idx < 0) idx = ~idx - 1;
            int from = _starts[idx], chars = 0;
            // An earlier offset on the same line cannot use the carried count and is counted from
            // the line start.
            if (idx == _lastLine && offset >= _lastOffset) { from = _lastOffset; chars = _lastChars; }
            chars += Encoding.UTF8.GetCharCount(utf8[from..offset]);
            (_lastLine, _lastOffset, _lastChars) = (idx, offset, chars);
            return (idx + 1, chars + 1);
        }

        public int ColumnFromBytes(ReadOnlySpan<byte> utf8, int zeroBasedLine, int bytesInLine)
        {
            if (zeroBasedLine < 0 || zeroBasedLine >= _starts.Count) return 1;
            int start = _starts[zeroBasedLine];
            // Clamped so that a position past the end of the text still slices within it.
            int end = Math.Clamp(start + bytesInLine, start, utf8.Length);
            return Encoding.UTF8.GetCharCount(utf8[start..end]) + 1;
        }
    }
}
