/*
 * Turns the settings JSON into a GameServicesSettings, collecting complaints in its Problems list
 * instead of throwing for bad content. ReadFile fetches the text and passes it to Read, which
 * gives up with plain defaults if the JSON or the section is unusable. Otherwise it walks the
 * properties one by one, gathers values in local variables and builds the settings at the end,
 * because their properties can be set only at creation.
 */
using System.Text.Json;

namespace Busline.Services.GameServices;

/// <summary>
/// Reads the "gameServices" section of content/settings.json. A wrong entry is named once and keeps its
/// default; the rest of the section stands. Achievement identifiers are 18 characters, the leaderboard's 15.
/// </summary>
public static class GameServicesSettingsReader
{
    public static GameServicesSettings ReadFile(string path)
    {
        // I/O and access failures become a problem entry, so the caller still receives usable
        // defaults.
        try { return Read(File.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var s = new GameServicesSettings();
            s.Problems.Add($"{path}: cannot be read ({e.Message}); game services have no achievements or leaderboard.");
            return s;
        }
    }

    public static GameServicesSettings Read(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            var bad = new GameServicesSettings();
            // LineNumber counts from zero, hence the + 1; an unknown line is reported as 1.
            bad.Problems.Add($"{source}:{(e.LineNumber ?? 0) + 1}: not valid JSON; game services have no achievements or leaderboard.");
            return bad;
        }
        // Disposes the document when the method returns. Elements are invalid after that, so just
        // strings and numbers taken from them may go into the result.
        using var _ = doc;
        var problems = new List<string>();
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("gameServices", out var gs) || gs.ValueKind != JsonValueKind.Object)
        {
            var none = new GameServicesSettings();
            none.Problems.Add($"{source}: there is no gameServices section; game services have no achievements or leaderboard.");
            return none;
        }
        var achievements = new List<AchievementInfo>();
        var seeds = new List<LeaderboardSeed>();
        // These starting values overwrite the defaults of GameServicesSettings in the initializer
        // below, so the two sets must be kept equal.
        string leaderboard = "", title = "Leaderboard", player = "Driver";
        var mode = SignInMode.Ask;
        float answer = 0.6f;
        // A property that occurs twice is handled twice: the later valid text replaces the earlier
        // one, while list entries add up.
        foreach (var p in gs.EnumerateObject())
        {
            string where = $"{source}: gameServices.{p.Name}";
            switch (p.Name)
            {
                case "achievements":
                    // This break leaves the switch, so the loop goes on with the next property;
                    // the continue statements below skip just one list entry.
                    if (p.Value.ValueKind != JsonValueKind.Array) { problems.Add($"{where} must be a list."); break; }
                    foreach (var a in p.Value.EnumerateArray())
                    {
                        string? id = Text(a, "id"), t = Text(a, "title"), d = Text(a, "description");
                        if (id == null || t == null || d == null) { problems.Add($"{where}: each achievement needs id, title and description as text."); continue; }
                        if (id.Length != 18) { problems.Add($"{where}: achievement id {id} is not 18 characters."); continue; }
                        achievements.Add(new AchievementInfo(id, t, d));
                    }
                    break;
                case "leaderboardId":
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length != 15) problems.Add($"{where} must be a 15-character text.");
                    else leaderboard = p.Value.GetString()!;
                    break;
                case "leaderboardTitle":
                    if (p.Value.ValueKind != JsonValueKind.String) problems.Add($"{where} must be text.");
                    else title = p.Value.GetString()!;
                    break;
                case "playerName":
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString())) problems.Add($"{where} must be a name.");
                    else player = p.Value.GetString()!.Trim();
                    break;
                case "signIn":
                    // Enum.TryParse also accepts digits: "1" gives Succeed, and "7" parses to an
                    // undefined value that IsDefined rejects. It writes to mode even when it
                    // fails, so mode is set back to Ask.
                    if (p.Value.ValueKind != JsonValueKind.String || !Enum.TryParse(p.Value.GetString(), ignoreCase: true, out mode) || !Enum.IsDefined(mode))
                    { problems.Add($"{where} must be ask, succeed or fail."); mode = SignInMode.Ask; }
                    break;
                case "answerSeconds":
                    // Both 0 and 30 are accepted. TryGetSingle has already stored a rejected value
                    // such as 45 in answer, so the default must be restored.
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out answer) || !float.IsFinite(answer) || answer < 0 || answer > 30)
                    { problems.Add($"{where} must be a number of seconds from 0 to 30."); answer = 0.6f; }
                    break;
                case "leaderboardSeeds":
                    if (p.Value.ValueKind != JsonValueKind.Array) { problems.Add($"{where} must be a list."); break; }
                    foreach (var e in p.Value.EnumerateArray())
                    {
                        var n = Text(e, "name");
                        // The null test comes first on purpose: Text gives null for anything but
                        // an object, and TryGetProperty would throw on such an element.
                        if (n == null || !e.TryGetProperty("score", out var sc) || sc.ValueKind != JsonValueKind.Number || !sc.TryGetInt64(out var score))
                        { problems.Add($"{where}: each entry needs a name and a whole score."); continue; }
                        seeds.Add(new LeaderboardSeed(n, score));
                    }
                    break;
                default:
                    // An unknown name, for example a misspelled one, is reported and otherwise
                    // ignored.
                    problems.Add($"{source}: unknown setting gameServices.{p.Name}.");
                    break;
            }
        }
        var s = new GameServicesSettings
        {
            Achievements = achievements, LeaderboardId = leaderboard, LeaderboardTitle = title, LeaderboardSeeds = seeds,
            PlayerName = player, SignIn = mode, AnswerSeconds = answer,
        };
        s.Problems.AddRange(problems);
        return s;
    }

    /// <summary>
    /// Gives null when the element is no object, the property is missing or its value is not text.
    /// An empty text passes, so callers that need content must test for it.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
