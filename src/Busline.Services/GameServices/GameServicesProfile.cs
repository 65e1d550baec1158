/*
 * Holds achievement progress and leaderboard scores in memory and turns them into JSON bytes and
 * back. Report and Post enforce the rules while the game runs: progress does not fall, and a
 * player keeps the best score on a board. Serialize and TryParse must agree on property names, the
 * format mark and the time format, because a file that TryParse refuses is treated as damaged by
 * GameServicesFile. Nothing here touches the disk, so a change lasts only once the owner saves the
 * profile.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Busline.Services.GameServices;

/// <summary>One posted score on a leaderboard.</summary>
public sealed record LeaderboardEntry(string Name, long Score, DateTime Utc);

/// <summary>
/// What the local platform keeps of its player: achievement progress (with when each was unlocked) and the
/// scores posted to each leaderboard. Written as a small JSON document by <see cref="GameServicesFile"/>.
/// </summary>
public sealed class GameServicesProfile
{
    /// <summary>
    /// TryParse compares this text exactly, so changing it makes existing profile files count as
    /// damaged.
    /// </summary>
    public const string Format = "busline-game-services-1";
    private const int MostScoresPerBoard = 100;

    /// <summary>
    /// Identifiers are compared by ordinal value, so case matters. A missing key reads as the
    /// default pair, 0 percent and no unlock time, which Report relies on.
    /// </summary>
    public Dictionary<string, (double Percent, DateTime? UnlockedUtc)> Achievements { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<LeaderboardEntry>> Leaderboards { get; } = new(StringComparer.Ordinal);

    public double ProgressOf(string id) => Achievements.TryGetValue(id, out var a) ? a.Percent : 0;
    public bool IsUnlocked(string id) => ProgressOf(id) >= 100.0;

    /// <summary>Progress only goes up; reaching 100 records the moment of the unlock once.</summary>
    public void Report(string id, double percent, DateTime now)
    {
        // NaN and the infinities become 0, and other values are limited to 0 to 100, so 130 counts
        // as 100.
        percent = double.IsFinite(percent) ? Math.Clamp(percent, 0, 100) : 0;
        Achievements.TryGetValue(id, out var a);
        // After 40, a report of 30 changes nothing. An equal value goes on, which lets a 100 that
        // has no unlock time receive one.
        if (percent < a.Percent) return;
        // An unlock time already stored wins over now, so reporting 100 again later keeps the
        // first moment.
        Achievements[id] = (percent, a.UnlockedUtc ?? (percent >= 100 ? now : null));
    }

    /// <summary>Keeps every player's best score on the board, best first.</summary>
    public void Post(string board, string name, long score, DateTime now)
    {
        if (!Leaderboards.TryGetValue(board, out var list)) Leaderboards[board] = list = new List<LeaderboardEntry>();
        int mine = list.FindIndex(e => e.Name == name);
        // An equal score keeps the older entry too, and with it the earlier time that decides
        // ties.
        if (mine >= 0 && list[mine].Score >= score) return;
        if (mine >= 0) list.RemoveAt(mine);
        list.Add(new LeaderboardEntry(name, score, now));
        // Equal scores rank by time, earliest first: 500 posted on Monday stands above 500 posted
        // on Tuesday. List.Sort is not stable, so entries equal in both score and time have no
        // fixed order.
        list.Sort((x, y) => y.Score != x.Score ? y.Score.CompareTo(x.Score) : x.Utc.CompareTo(y.Utc));
        // Runs after the sort, so the lowest entries go; on a full board that can be the one just
        // added.
        if (list.Count > MostScoresPerBoard) list.RemoveRange(MostScoresPerBoard, list.Count - MostScoresPerBoard);
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        // This inner block disposes the writer, which flushes it into the stream; the newline and
        // ToArray below must come after that.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteStartObject("achievements");
            // Dictionary order is not guaranteed, so sorting by key gives equal achievements the
            // same text on every save.
            foreach (var (id, a) in Achievements.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("percent", a.Percent);
                // The property is left out while locked, and TryParse reads its absence as no
                // unlock time. The "O" format keeps full precision and the UTC mark.
                if (a.UnlockedUtc is { } t) w.WriteString("unlocked", t.ToString("O", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("leaderboards");
            foreach (var (id, list) in Leaderboards.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(id);
                foreach (var e in list)
                {
                    w.WriteStartObject();
                    w.WriteString("name", e.Name);
                    w.WriteNumber("score", e.Score);
                    w.WriteString("posted", e.Utc.ToString("O", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Reads a profile; false with the reason for anything that is not a whole, well-formed one.</summary>
    public static bool TryParse(byte[] bytes, out GameServicesProfile profile, out string reason)
    {
        // Filled while parsing goes on, so after a false result it may hold part of the data and
        // must not be used.
        profile = new GameServicesProfile();
        reason = "";
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            { reason = "not a game-services profile"; return false; }
            if (!root.TryGetProperty("achievements", out var ach) || ach.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("leaderboards", out var boards) || boards.ValueKind != JsonValueKind.Object)
            { reason = "achievements or leaderboards are missing"; return false; }
            foreach (var a in ach.EnumerateObject())
            {
                if (a.Value.ValueKind != JsonValueKind.Object || !a.Value.TryGetProperty("percent", out var pc) || pc.ValueKind != JsonValueKind.Number || !pc.TryGetDouble(out var percent) || !double.IsFinite(percent))
                { reason = $"achievement {a.Name} has no percent"; return false; }
                DateTime? at = null;
                if (a.Value.TryGetProperty("unlocked", out var u))
                {
                    // RoundtripKind keeps a time marked as UTC in UTC instead of converting it to
                    // local time.
                    if (u.ValueKind != JsonValueKind.String || !DateTime.TryParse(u.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
                    { reason = $"achievement {a.Name} has a bad unlock time"; return false; }
                    at = t;
                }
                // A stored percent outside 0 to 100 is pulled into range rather than refused. If a
                // name occurs twice, the last one wins.
                profile.Achievements[a.Name] = (Math.Clamp(percent, 0, 100), at);
            }
            foreach (var b in boards.EnumerateObject())
            {
                if (b.Value.ValueKind != JsonValueKind.Array) { reason = $"leaderboard {b.Name} is not a list"; return false; }
                var list = new List<LeaderboardEntry>();
                foreach (var e in b.Value.EnumerateArray())
                {
                    // TryGetInt64 refuses fractions such as 12.5. One bad entry rejects the whole
                    // profile, which sends the loader to its backup.
                    if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String ||
                        !e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var score) ||
                        !e.TryGetProperty("posted", out var p) || p.ValueKind != JsonValueKind.String ||
                        !DateTime.TryParse(p.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var posted))
                    { reason = $"leaderboard {b.Name} has a bad entry"; return false; }
                    list.Add(new LeaderboardEntry(n.GetString()!, score, posted));
                }
                // Entries stay in file order, which Serialize wrote best first; they are sorted
                // again at the next new best score.
                profile.Leaderboards[b.Name] = list;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            reason = e is JsonException ? "not valid JSON" : "not valid UTF-8";
            return false;
        }
    }
}
