/*
 * Pins the texts that stored preferences, scene files and other screens depend on. Rows is the
 * single table: one test compares each constant or built name with its literal, a second uses
 * reflection to find name constants that lack a row, and a third scans the game and kit sources
 * for keys, tags and sound names written out by hand. That scan relies on CSharpStrings, a small
 * reader that finds string literals and their lines, which has a test of its own here.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Busline.Game.Foundation;
using Busline.Game.LevelPlay;
using Busline.Game.Objectives;
using Busline.Kit.Vehicles;
using Busline.TestSupport;

namespace Busline.Game.Tests.Foundation;

// Names that scene files, the preference file and other screens rely on, written out as literal text.
// The code's constants are checked against this table, never the other way round, so changing the text of
// any constant makes a test fail.
//
// To add a name: add one row to Rows below, with its kind, its exact text and its constant:
//     Const("key", "UserCash", typeof(PrefKeys), nameof(PrefKeys.UserCash)),
// For a name the code builds (a level scene, a bus key) add a Built row with the call that builds it:
//     Built("scene", "Level3", () => SceneNames.Level(GameMode.Career, 3)),
// Kinds: key (stored preference key), scene, tag, sound (sound object), object (object name), log (a log
// line others wait for), value (a stored value). Put a new constant in one of the name classes (PrefKeys,
// SceneNames, Tags, SoundNames, ObjectNames, or a *Names / *Keys class of your subsystem): every constant
// there must have a row. Keys, tags and sound names may only be spelled out in their constant's declaration;
// everywhere else in the game and kit code use the constant.
public class NameLiteralsTests : GameTestBase
{
    /// <summary>
    /// A row holds either Type and Field, for a constant, or Build, for a name made by a call; the
    /// other part is null. The tests tell the two apart by those nulls, so create rows through
    /// Const and Built.
    /// </summary>
    public sealed record Row(string Kind, string Text, Type? Type, string? Field, Func<string>? Build)
    {
        public string Name => Type != null ? $"{Type.Name}.{Field}" : "built " + Text;
        /// <summary>
        /// A failing case can be recognised by this text, for example: key "UserCash" =
        /// PrefKeys.UserCash.
        /// </summary>
        public override string ToString() => $"{Kind} \"{Text}\" = {Name}";
    }

    private static Row Const(string kind, string text, Type type, string field) => new(kind, text, type, field, null);
    private static Row Built(string kind, string text, Func<string> build) => new(kind, text, null, null, build);

    /// <summary>
    /// The same text may stand in several rows, and each is checked by itself: "BusSpeed" belongs
    /// to PrefKeys and to RaycastVehicle.SpeedKey, and both must stay equal to it. Case counts, so
    /// "CheckPoint" and "checkpoint" are two tags. Odd spellings such as "VSlectionSound" are the
    /// real names; correcting one here means changing its constant and everything that relies on
    /// it.
    /// </summary>
    public static readonly Row[] Rows =
    {
        // stored preference keys
        Const("key", "SelectedMode", typeof(PrefKeys), nameof(PrefKeys.SelectedMode)),
        Const("key", "CurrentLevel", typeof(PrefKeys), nameof(PrefKeys.CurrentLevel)),
        Const("key", "totalLevels", typeof(PrefKeys), nameof(PrefKeys.TotalLevels)),
        Const("key", "CurrentLevel1", typeof(PrefKeys), nameof(PrefKeys.CurrentLevelFree)),
        Const("key", "totalLevels1", typeof(PrefKeys), nameof(PrefKeys.TotalLevelsFree)),
        Const("key", "UserCash", typeof(PrefKeys), nameof(PrefKeys.UserCash)),
        Const("key", "SelectedBus", typeof(PrefKeys), nameof(PrefKeys.SelectedBus)),
        Const("key", "Controls", typeof(PrefKeys), nameof(PrefKeys.Controls)),
        Const("key", "BusSpeed", typeof(PrefKeys), nameof(PrefKeys.BusSpeed)),
        Const("key", "BusSpeed", typeof(RaycastVehicle), nameof(RaycastVehicle.SpeedKey)),
        Const("key", "ShowRateDialog", typeof(PrefKeys), nameof(PrefKeys.ShowRateDialog)),
        Const("key", "AlreadyRated", typeof(PrefKeys), nameof(PrefKeys.AlreadyRated)),
        Const("key", "Earning", typeof(PrefKeys), nameof(PrefKeys.Earning)),
        Const("key", "Time", typeof(PrefKeys), nameof(PrefKeys.Time)),
        Const("key", "GameOver", typeof(PrefKeys), nameof(PrefKeys.GameOver)),
        Const("key", "Bus1Status", typeof(PrefKeys), nameof(PrefKeys.Bus1Status)),
        Const("key", "Bus2Status", typeof(PrefKeys), nameof(PrefKeys.Bus2Status)),
        Const("key", "Bus3Status", typeof(PrefKeys), nameof(PrefKeys.Bus3Status)),
        Const("key", "Bus4Status", typeof(PrefKeys), nameof(PrefKeys.Bus4Status)),
        Const("key", "Bus5Status", typeof(PrefKeys), nameof(PrefKeys.Bus5Status)),
        Const("key", "Bus6Status", typeof(PrefKeys), nameof(PrefKeys.Bus6Status)),
        Built("key", "Bus1Status", () => PrefKeys.BusStatus(1)),
        Built("key", "Bus2Status", () => PrefKeys.BusStatus(2)),
        Built("key", "Bus3Status", () => PrefKeys.BusStatus(3)),
        Built("key", "Bus4Status", () => PrefKeys.BusStatus(4)),
        Built("key", "Bus5Status", () => PrefKeys.BusStatus(5)),
        Built("key", "Bus6Status", () => PrefKeys.BusStatus(6)),
        Built("key", "Bus7Status", () => PrefKeys.BusStatus(7)),
        Built("key", "CurrentLevel1", () => PrefKeys.CurrentLevelKey(GameMode.Free)!),
        Built("key", "CurrentLevel", () => PrefKeys.CurrentLevelKey(GameMode.Career)!),
        Built("key", "totalLevels1", () => PrefKeys.TotalLevelsKey(GameMode.Free)!),
        Built("key", "totalLevels", () => PrefKeys.TotalLevelsKey(GameMode.Career)!),

        // scenes
        Const("scene", "MainMenu", typeof(SceneNames), nameof(SceneNames.MainMenu)),
        Const("scene", "ModeSelection", typeof(SceneNames), nameof(SceneNames.ModeSelection)),
        Const("scene", "LevelSelection", typeof(SceneNames), nameof(SceneNames.LevelSelection)),
        Const("scene", "LevelSelection1", typeof(SceneNames), nameof(SceneNames.LevelSelectionFree)),
        Const("scene", "BusSelection", typeof(SceneNames), nameof(SceneNames.BusSelection)),
        Const("scene", "Environment Selection", typeof(SceneNames), nameof(SceneNames.EnvironmentSelection)),
        Const("scene", "Game Over", typeof(SceneNames), nameof(SceneNames.GameOver)),
        Const("scene", "Test", typeof(SceneNames), nameof(SceneNames.ServicesTest)),
        Built("scene", "Level1", () => SceneNames.Level(GameMode.Career, 1)!),
        Built("scene", "Level15", () => SceneNames.Level(GameMode.Career, 15)!),
        Built("scene", "LevelStunt1", () => SceneNames.Level(GameMode.Free, 1)!),
        Built("scene", "LevelStunt15", () => SceneNames.Level(GameMode.Free, 15)!),
        Built("scene", "LevelSelection", () => SceneNames.LevelSelectionFor(GameMode.Career)!),
        Built("scene", "LevelSelection1", () => SceneNames.LevelSelectionFor(GameMode.Free)!),

        // tags
        Const("tag", "Untagged", typeof(Tags), nameof(Tags.Untagged)),
        Const("tag", "Player", typeof(Tags), nameof(Tags.Player)),
        Const("tag", "Cars", typeof(Tags), nameof(Tags.Cars)),
        Const("tag", "MainCamera", typeof(Tags), nameof(Tags.MainCamera)),
        Const("tag", "passengers", typeof(Tags), nameof(Tags.Passengers)),
        Const("tag", "CheckPoint", typeof(Tags), nameof(Tags.CheckPoint)),
        Const("tag", "EndPoint", typeof(Tags), nameof(Tags.EndPoint)),
        Const("tag", "GameOver", typeof(Tags), nameof(Tags.GameOver)),
        Const("tag", "levelfailed", typeof(Tags), nameof(Tags.LevelFailed)),
        Const("tag", "checkpoint", typeof(Tags), nameof(Tags.Checkpoint)),
        Const("tag", "stuntfinalposition", typeof(Tags), nameof(Tags.StuntFinish)),
        Const("tag", "stuntfinalposition2", typeof(Tags), nameof(Tags.StuntFinishFree)),
        Const("tag", "stuntfail", typeof(Tags), nameof(Tags.StuntFail)),
        Const("tag", "football", typeof(Tags), nameof(Tags.Football)),
        Const("tag", "barrier", typeof(Tags), nameof(Tags.Barrier)),
        Const("tag", "stunt", typeof(Tags), nameof(Tags.Stunt)),
        Const("tag", "nitro", typeof(Tags), nameof(Tags.Nitro)),
        Const("tag", "sitcar", typeof(Tags), nameof(Tags.SitCar)),
        Const("tag", "heli", typeof(Tags), nameof(Tags.Heli)),
        Const("tag", "Player", typeof(LevelFinishLine), nameof(LevelFinishLine.PlayerTag)),

        // sound objects
        Const("sound", "buttonclick", typeof(SoundNames), nameof(SoundNames.ButtonClick)),
        Const("sound", "SplashSound", typeof(SoundNames), nameof(SoundNames.Splash)),
        Const("sound", "MainMenuSound", typeof(SoundNames), nameof(SoundNames.MainMenu)),
        Const("sound", "ModeSelectionSound", typeof(SoundNames), nameof(SoundNames.ModeSelection)),
        Const("sound", "LevelSelectionSound", typeof(SoundNames), nameof(SoundNames.LevelSelection)),
        Const("sound", "VSlectionSound", typeof(SoundNames), nameof(SoundNames.Garage)),
        Const("sound", "GPSound", typeof(SoundNames), nameof(SoundNames.LevelMusic)),
        Const("sound", "LevelCompleteSound", typeof(SoundNames), nameof(SoundNames.LevelComplete)),
        Const("sound", "LevelFailsound", typeof(SoundNames), nameof(SoundNames.LevelFailed)),
        Const("sound", "buttonclick", typeof(LevelScene), nameof(LevelScene.ButtonClick)),
        Const("sound", "GPSound", typeof(LevelScene), nameof(LevelScene.Music)),
        Const("sound", "LevelCompleteSound", typeof(LevelScene), nameof(LevelScene.CompleteSound)),
        Const("sound", "LevelFailsound", typeof(LevelScene), nameof(LevelScene.FailSound)),

        // object names
        Const("object", "Cars", typeof(ObjectNames), nameof(ObjectNames.Cars)),
        Const("object", "Characters", typeof(StopNames), nameof(StopNames.Characters)),
        Const("object", "arrow", typeof(StopNames), nameof(StopNames.Arrow)),
        Const("object", "parking path", typeof(StopNames), nameof(StopNames.ParkingPath)),
        Const("value", "walk", typeof(StopNames), nameof(StopNames.Walk)),
        Const("value", "Crash", typeof(StopNames), nameof(StopNames.Crash)),
        Const("value", "levelfailed", typeof(StopNames), nameof(StopNames.LevelFailedValue)),
        Const("object", "body", typeof(ObjectNames), nameof(ObjectNames.Body)),
        Const("object", "BackLightFlare", typeof(ObjectNames), nameof(ObjectNames.BackLightFlare)),
        Const("object", "Main Camera", typeof(ObjectNames), nameof(ObjectNames.MainCamera)),
        Const("object", "stuntfailshow", typeof(StuntNames), nameof(StuntNames.FailVolume)),
        Const("object", "FireMobile", typeof(StuntNames), nameof(StuntNames.PickupFlame)),

        // log lines
        Const("log", "ok", typeof(StuntNames), nameof(StuntNames.FinishLog)),
        Const("log", "coming here", typeof(StuntNames), nameof(StuntNames.FailLog)),
        Const("log", "breeeeaaaaaak", typeof(StuntNames), nameof(StuntNames.BarrierLog)),
    };

    public static TheoryData<Row> AllRows() => new(Rows);

    [Theory]
    [MemberData(nameof(AllRows))]
    public void Each_name_is_exactly_its_literal(Row row)
    {
        string actual;
        // A built name is produced by running the game's own code, so a change in how, say,
        // SceneNames.Level puts a name together fails here even if no constant changed.
        if (row.Build != null) actual = row.Build();
        else
        {
            // Non-public constants are found too. IsLiteral is true only for a const, so a static
            // readonly field or a missing one fails with the row's name.
            var field = row.Type!.GetField(row.Field!, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
            Assert.True(field is { IsLiteral: true }, $"{row.Name} is not a constant");
            // The value is read from the metadata, so the class's static initializer does not run.
            actual = (string)field!.GetRawConstantValue()!;
        }
        Assert.Equal(row.Text, actual);
    }

    [Fact]
    public void Every_name_constant_has_a_row()
    {
        // Type and field are compared as a pair, since the same field name occurs in more than one
        // class: SoundNames.ButtonClick and LevelScene.ButtonClick need a row each.
        var rowed = Rows.Where(r => r.Type != null).Select(r => (r.Type!, r.Field!)).ToHashSet();
        var missing = NameConstants().Where(f => !rowed.Contains((f.DeclaringType!, f.Name)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name} = \"{f.GetRawConstantValue()}\"");
        Assert.True(!missing.Any(), "constants without a row: " + string.Join(", ", missing));
    }

    [Fact]
    public void Keys_tags_and_sound_names_are_spelled_out_only_in_their_constants()
    {
        // Scene, object, log and value rows are not guarded by themselves, but a text is guarded
        // as soon as one key, tag or sound row has it. "Cars" is both a tag and an object name, so
        // it may not be written out for either use.
        var guarded = Rows.Where(r => r.Kind is "key" or "tag" or "sound").Select(r => r.Text).ToHashSet(StringComparer.Ordinal);
        // Built rows are left out because they have no declaration in which the literal could
        // stand.
        var declarations = Rows.Where(r => r.Type != null).Select(r => (r.Type!.Name, r.Field!, r.Text)).ToList();
        var src = Path.GetFullPath(Path.Combine(GameBoot.ContentRoot(), "..", "src"));
        var strays = new List<string>();
        foreach (var project in new[] { "Busline.Game", "Busline.Kit" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(src, project), "*.cs", SearchOption.AllDirectories))
            {
                // The separators on both sides make this match only whole folder names, so a
                // folder such as Objectives is still scanned while build output is not.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                var text = File.ReadAllText(file);
                // Splitting on the newline character matches how Literals counts lines, from 1, so
                // line - 1 is the right index even in files with carriage returns.
                var lines = text.Split('\n');
                foreach (var (literal, line) in CSharpStrings.Literals(text))
                {
                    if (!guarded.Contains(literal)) continue;
                    var code = lines[line - 1];
                    // A literal is allowed only where some row with that text has its constant
                    // declared on this very line, in a file that declares the row's class. So
                    // const string UserCash = "UserCash" passes in the file of PrefKeys, but the
                    // same text passed to a call is reported. Item2 is the row's field name.
                    // Declaration and literal must share a line, or the constant itself is
                    // reported as a stray.
                    bool isItsConstant = declarations.Any(d => d.Text == literal
                        && Regex.IsMatch(code, $@"\bconst\s+string\s+{d.Item2}\s*=")
                        && Regex.IsMatch(text, $@"\bclass\s+{d.Name}\b"));
                    if (!isItsConstant) strays.Add($"{Path.GetRelativePath(src, file)}:{line} spells out \"{literal}\"; use its constant");
                }
            }
        }
        // Strays are collected over all files first, so one run lists every place to change.
        Assert.True(strays.Count == 0, string.Join("\n", strays));
    }

    /// <summary>
    /// The expected text is the found literals joined by a bar, so an empty one means that nothing
    /// was found. In the fifth case the quote inside the character literal must not open a string,
    /// or the reader would return the code up to Player instead of Player. Line numbers are not
    /// checked here.
    /// </summary>
    [Theory]
    [InlineData("var a = \"Cars\";", "Cars")]
    [InlineData("var a = @\"Cars\";", "Cars")]
    [InlineData("// \"Cars\"\nvar b = \"x\";", "x")]
    [InlineData("/* \"Cars\" */ var b = 'x';", "")]
    [InlineData("var b = $\"{a}Cars\"; var c = '\"'; var d = \"Player\";", "Player")]
    [InlineData("var e = \"say \\\"hi\\\"\";", "say \"hi\"")]
    public void The_spelling_check_reads_string_literals_and_skips_comments(string code, string found)
    {
        Assert.Equal(found, string.Join("|", CSharpStrings.Literals(code).Select(l => l.Text)));
    }

    // the name classes: PrefKeys, SceneNames, Tags, SoundNames, ObjectNames and any *Names or *Keys class;
    // and anywhere, a constant named *Key, *Tag or *Sound
    private static IEnumerable<FieldInfo> NameConstants()
    {
        foreach (var type in ClassWideState.Assemblies.SelectMany(a => a.GetTypes()))
        {
            // StopNames and StuntNames are picked up by their ending, as a new class of that kind
            // would be; only Tags has to be named in full.
            bool nameClass = type.Name is "Tags" || type.Name.EndsWith("Names") || type.Name.EndsWith("Keys");
            // With DeclaredOnly an inherited constant appears once, under the class that declares
            // it, which is the class its row must name.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!f.IsLiteral || f.FieldType != typeof(string)) continue;
                // Outside the name classes only the ending of the constant counts:
                // RaycastVehicle.SpeedKey and LevelScene.FailSound are found, LevelScene.Music is
                // not. Music has a row that checks its text, but removing that row would not be
                // noticed.
                if (nameClass || f.Name.EndsWith("Key") || f.Name.EndsWith("Tag") || f.Name.EndsWith("Sound")) yield return f;
            }
        }
    }
}

/// <summary>The plain string literals of C# source with their lines; comments, characters and interpolated strings are skipped.</summary>
internal static class CSharpStrings
{
    /// <summary>
    /// Goes through the text once with an index and a line count that move together. Each turn of
    /// the loop skips one comment, character literal or raw string, reads one string, or passes a
    /// single character. An unclosed construct just runs to the end of the text. Literals come back
    /// in source order, without quotes or prefix and with escapes resolved.
    /// </summary>
    public static IEnumerable<(string Text, int Line)> Literals(string code)
    {
        var found = new List<(string, int)>();
        int line = 1, i = 0;
        // Use this wherever the current character may be a newline; a bare i++ there would leave
        // all later line numbers too low.
        void Advance() { if (code[i] == '\n') line++; i++; }
        while (i < code.Length)
        {
            char c = code[i];
            char next = i + 1 < code.Length ? code[i + 1] : '\0';
            // Stops on the newline without passing it, so that Advance counts it on the next turn.
            if (c == '/' && next == '/') { while (i < code.Length && code[i] != '\n') i++; continue; }
            if (c == '/' && next == '*') { i += 2; while (i + 1 < code.Length && !(code[i] == '*' && code[i + 1] == '/')) Advance(); i += 2; continue; }
            // A backslash takes the next character with it, so '\'' does not end at its middle
            // quote.
            if (c == '\'') { i++; while (i < code.Length && code[i] != '\'') i += code[i] == '\\' ? 2 : 1; i++; continue; }
            // Three quotes are needed, so the empty string "" is not taken for a raw string.
            if (c == '"' && next == '"' && i + 2 < code.Length && code[i + 2] == '"')
            {
                // a raw string: skip to the same run of quotes
                int run = 0;
                // A raw string ends with as many quotes as it began with: one opened by four may
                // hold three in its text. The text is skipped, not returned.
                while (i < code.Length && code[i] == '"') { run++; i++; }
                var close = new string('"', run);
                while (i < code.Length && string.CompareOrdinal(code, i, close, 0, run) != 0) Advance();
                i += run;
                continue;
            }
            // Both prefixes may come together in either order, and $@ and @$ set both flags.
            bool interpolated = c == '$' || (c == '@' && next == '$');
            bool verbatim = c == '@' || (c == '$' && next == '@');
            // The index of the opening quote: at i without a prefix, one on after $ or @, two on
            // after both. It is -1 when no string starts here, as with the @ of an escaped
            // identifier.
            int quote = c == '"' ? i : (c is '$' or '@') && next == '"' ? i + 1 : (c is '$' or '@') && next is '$' or '@' && i + 2 < code.Length && code[i + 2] == '"' ? i + 2 : -1;
            if (quote < 0) { Advance(); continue; }
            // A verbatim string can span lines; the one reported is where it opens, which is the
            // line the caller looks up.
            int startLine = line;
            i = quote + 1;
            var sb = new System.Text.StringBuilder();
            // Counts open braces inside an interpolation hole; 0 means the reader is in the
            // string's own text.
            int depth = 0;
            while (i < code.Length)
            {
                char ch = code[i];
                // A doubled brace in the text is an escaped brace and opens no hole.
                if (interpolated && ch == '{') { if (i + 1 < code.Length && code[i + 1] == '{' && depth == 0) { i += 2; continue; } depth++; i++; continue; }
                if (interpolated && ch == '}' && depth > 0) { depth--; i++; continue; }
                // Quotes inside a hole do not end the string, so $"{d["a"]}" is read as one
                // string. Literals in a hole are passed over with it and not returned.
                if (depth > 0) { Advance(); continue; }
                // In a verbatim string two quotes stand for one, and a backslash is plain text.
                if (verbatim && ch == '"' && i + 1 < code.Length && code[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                // This has to come before the test for the closing quote, or the \" in "say
                // \"hi\"" would end the string after "say ". Apart from \n and \t, the character
                // after the backslash is taken as it is.
                if (!verbatim && ch == '\\' && i + 1 < code.Length) { sb.Append(code[i + 1] switch { 'n' => '\n', 't' => '\t', _ => code[i + 1] }); i += 2; continue; }
                if (ch == '"') { i++; break; }
                sb.Append(ch);
                Advance();
            }
            // An interpolated string is read only to find its end, since its final text is not
            // known from the source.
            if (!interpolated) found.Add((sb.ToString(), startLine));
        }
        return found;
    }
}
