using System.Text;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;

namespace Busline.Engine.Tests.Prefs;

public sealed class FilePreferenceBackendTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();
    private readonly List<IDisposable> _open = new();

    public FilePreferenceBackendTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        _dir.Dispose();
    }

    private string MainPath => _dir.File("prefs.json");
    private string BakPath => _dir.File("prefs.json.bak");

    private FilePreferenceBackend Open()
    {
        var b = new FilePreferenceBackend(MainPath, _log);
        _open.Add(b);
        return b;
    }

    private PreferenceStore OpenStore()
    {
        var s = new PreferenceStore(Open());
        _open.Add(s);
        return s;
    }

    /// <summary>Writes a main file with CurrentLevel = <paramref name="level"/> and a last good copy with level - 1.</summary>
    private void WriteHistory(int level)
    {
        using var b = new FilePreferenceBackend(MainPath, _log);
        b.Load();
        b.Save(new Dictionary<string, PrefValue> { ["CurrentLevel"] = PrefValue.Of(level - 1) });
        b.Flush();
        b.Save(new Dictionary<string, PrefValue> { ["CurrentLevel"] = PrefValue.Of(level) });
    }

    private static Dictionary<string, PrefValue> ParseFile(string path)
    {
        Assert.True(PreferenceFileFormat.TryParse(File.ReadAllBytes(path), out var values, out var reason), reason);
        return values;
    }

    private static byte[] Truncate(byte[] bytes) => bytes[..(bytes.Length / 2)];

    public static readonly (string Key, PrefValue Value)[] EdgeValues =
    [
        ("SelectedMode", PrefValue.Of(2)),
        ("min", PrefValue.Of(int.MinValue)),
        ("max", PrefValue.Of(int.MaxValue)),
        ("BusSpeed", PrefValue.Of(-3.1415927f)),
        ("third", PrefValue.Of(1f / 3f)),
        ("tiny", PrefValue.Of(float.Epsilon)),
        ("huge", PrefValue.Of(-float.MaxValue)),
        ("odd mantissa", PrefValue.Of(16777215f)),
        ("negative zero", PrefValue.Of(-0f)),
        ("nan", PrefValue.Of(float.NaN)),
        ("inf", PrefValue.Of(float.PositiveInfinity)),
        ("-inf", PrefValue.Of(float.NegativeInfinity)),
        ("one as int", PrefValue.Of(1)),
        ("one as float", PrefValue.Of(1f)),
        ("one as string", PrefValue.Of("1")),
        ("GameOver", PrefValue.Of("Crash")),
        ("empty", PrefValue.Of("")),
        ("unicode", PrefValue.Of("Größe 漢字 😀 \u00e9\u0301")),
        ("escapes", PrefValue.Of("quote\" back\\slash\nnew\tline\u0001\u007f </script>")),
        ("", PrefValue.Of(7)),
        ("  spaced key  ", PrefValue.Of(8)),
        ("ключ/\"quoted\"\\\n\u0000", PrefValue.Of(9)),
        ("😀", PrefValue.Of("emoji key")),
    ];

    private static void AssertSame(PrefValue expected, PrefValue actual, string key)
    {
        Assert.True(expected.Kind == actual.Kind, $"{key}: kind {actual.Kind}, expected {expected.Kind}");
        switch (expected.Kind)
        {
            case PrefKind.Int: Assert.Equal(expected.Int, actual.Int); break;
            case PrefKind.Float:
                Assert.True(BitConverter.SingleToInt32Bits(expected.Float) == BitConverter.SingleToInt32Bits(actual.Float),
                    $"{key}: {actual.Float:R}, expected {expected.Float:R}");
                break;
            default: Assert.Equal(expected.String, actual.String); break;
        }
    }

    [Fact]
    public void Every_type_and_edge_value_survives_a_restart_bit_for_bit()
    {
        var store = OpenStore();
        foreach (var (key, value) in EdgeValues)
        {
            switch (value.Kind)
            {
                case PrefKind.Int: store.SetInt(key, value.Int); break;
                case PrefKind.Float: store.SetFloat(key, value.Float); break;
                default: store.SetString(key, value.String!); break;
            }
        }
        store.Dispose(); // no tick, no scene change: exit alone must make it durable

        var loaded = Open().Load();
        Assert.Equal(EdgeValues.Length, loaded.Count);
        foreach (var (key, value) in EdgeValues) AssertSame(value, loaded[key], key);
        Assert.Empty(_lines.Lines);
        Assert.Equal(["prefs.json", "prefs.json.lock"], _dir.Names());

        var text = File.ReadAllText(MainPath);
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"unicode\": {\n      \"string\": \"Größe 漢字", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Only_the_newest_of_many_quick_saves_ends_up_in_the_file_and_the_previous_file_becomes_the_backup()
    {
        var b = Open();
        b.Load();
        for (int i = 1; i <= 200; i++) b.Save(new Dictionary<string, PrefValue> { ["UserCash"] = PrefValue.Of(i) });
        b.Flush();
        b.Save(new Dictionary<string, PrefValue> { ["UserCash"] = PrefValue.Of(500) });
        b.Flush();

        Assert.Equal(500, ParseFile(MainPath)["UserCash"].Int);
        Assert.Equal(200, ParseFile(BakPath)["UserCash"].Int);
        Assert.DoesNotContain(_dir.Names(), n => n.EndsWith(".tmp"));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "" },
        { "not json", "this is not json" },
        { "empty", "" },
        { "wrong version", """{"format":"busline-preferences","version":2,"values":{}}""" },
        { "int too big", """{"format":"busline-preferences","version":1,"values":{"a":{"int":3000000000}}}""" },
        { "float overflows", """{"format":"busline-preferences","version":1,"values":{"a":{"float":1e39}}}""" },
        { "wrong value type", """{"format":"busline-preferences","version":1,"values":{"a":{"int":"5"}}}""" },
        { "null value", """{"format":"busline-preferences","version":1,"values":{"a":null}}""" },
        { "duplicate key", """{"format":"busline-preferences","version":1,"values":{"a":{"int":1},"a":{"int":2}}}""" },
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_loaded_and_restored(string kind, string content)
    {
        WriteHistory(level: 5);
        byte[] damaged = kind switch
        {
            "truncated" => Truncate(File.ReadAllBytes(MainPath)),
            _ => Encoding.UTF8.GetBytes(content),
        };
        File.WriteAllBytes(MainPath, damaged);
        _lines.Clear();

        var b = Open();
        var loaded = b.Load();

        Assert.Equal(4, loaded["CurrentLevel"].Int);
        Assert.True(b.CanSave);
        var line = Assert.Single(_lines.Lines);
        Assert.StartsWith($"Preference file {MainPath} is damaged (", line);
        Assert.Contains("loaded the last good copy prefs.json.bak", line);
        var aside = Assert.Single(_dir.Names(), n => n.StartsWith("prefs.json.damaged-"));
        Assert.Contains(aside, line);
        Assert.Equal(damaged, File.ReadAllBytes(_dir.File(aside)));

        b.Flush(); // the recovered values go back into the main file
        Assert.Equal(4, ParseFile(MainPath)["CurrentLevel"].Int);
    }

    [Theory]
    [InlineData(false, "there is no last good copy")]
    [InlineData(true, "the last good copy prefs.json.bak is damaged too")]
    public void With_no_usable_backup_a_damaged_file_means_defaults_and_one_line(bool damagedBackup, string expected)
    {
        File.WriteAllText(MainPath, "{\"format\":");
        if (damagedBackup) File.WriteAllText(BakPath, "[1,2");

        var loaded = Open().Load();

        Assert.Empty(loaded);
        var line = Assert.Single(_lines.Lines);
        Assert.Contains(expected, line);
        Assert.EndsWith("starting from default settings.", line);
        Assert.Equal(damagedBackup ? 2 : 1, _dir.Names().Count(n => n.Contains(".damaged-")));
        Assert.False(File.Exists(MainPath));
    }

    [Fact]
    public void A_torn_write_leaves_a_partial_temp_file_which_is_ignored_and_removed()
    {
        WriteHistory(level: 3);
        var good = File.ReadAllBytes(MainPath);
        // Killed while writing the next version: half a temp file of the new contents, and of the backup.
        File.WriteAllBytes(_dir.File("prefs.json.tmp"), Truncate(good));
        File.WriteAllBytes(_dir.File("prefs.json.bak.tmp"), Truncate(good));

        var loaded = Open().Load();

        Assert.Equal(3, loaded["CurrentLevel"].Int);
        Assert.Empty(_lines.Lines);
        Assert.Equal(["prefs.json", "prefs.json.bak", "prefs.json.lock"], _dir.Names());
    }

    [Fact]
    public void A_torn_main_file_with_a_torn_temp_file_recovers_the_last_good_copy()
    {
        WriteHistory(level: 8);
        File.WriteAllBytes(_dir.File("prefs.json.tmp"), Truncate(File.ReadAllBytes(MainPath)));
        File.WriteAllBytes(MainPath, File.ReadAllBytes(MainPath)[..^3]);

        var store = OpenStore();

        Assert.Equal(7, store.GetInt("CurrentLevel"));
        Assert.Single(_lines.Lines);
        store.SetInt("CurrentLevel", 9);
        store.Dispose();
        Assert.Equal(9, Open().Load()["CurrentLevel"].Int);
    }

    [Fact]
    public void A_missing_main_file_beside_a_backup_loads_the_backup()
    {
        // What a crash between "damaged file moved aside" and "recovered values written back" leaves.
        WriteHistory(level: 2);
        File.Delete(MainPath);

        Assert.Equal(1, Open().Load()["CurrentLevel"].Int);
        Assert.Equal($"Preference file {MainPath} is missing; loaded the last good copy prefs.json.bak.", Assert.Single(_lines.Lines));
    }

    [Fact]
    public void A_second_copy_reads_the_values_but_never_writes_moves_or_cleans_anything()
    {
        WriteHistory(level: 6);
        var first = OpenStore();
        File.WriteAllText(_dir.File("prefs.json.tmp"), "{ half"); // not the second copy's to clean
        var names = _dir.Names();
        var before = names.Where(n => n != "prefs.json.lock").ToDictionary(n => n, n => File.ReadAllBytes(_dir.File(n)));
        _lines.Clear();

        var secondBackend = new FilePreferenceBackend(MainPath, _log);
        var second = new PreferenceStore(secondBackend);
        Assert.False(secondBackend.CanSave);
        Assert.Equal(FilePreferenceBackend.AnotherCopyMessage, secondBackend.ReadOnlyReason);
        Assert.Equal(FilePreferenceBackend.AnotherCopyMessage, Assert.Single(_lines.Lines));
        Assert.Equal(6, second.GetInt("CurrentLevel"));

        second.SetInt("CurrentLevel", 99);
        second.Tick(10);
        second.Save();
        Assert.Equal(99, second.GetInt("CurrentLevel")); // it still plays with its own values
        second.Dispose();

        Assert.Equal(names, _dir.Names());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(_dir.File(name)));
        Assert.Single(_lines.Lines);

        // Once the first copy exits, the lock is free again.
        first.Dispose();
        Assert.True(Open().CanSave);
    }

    [Fact]
    public void A_second_copy_leaves_a_damaged_file_in_place()
    {
        var first = Open();
        first.Load();
        File.WriteAllText(MainPath, "garbage");

        using var second = new FilePreferenceBackend(MainPath, _log);
        Assert.Empty(second.Load());

        Assert.Equal(["prefs.json", "prefs.json.lock"], _dir.Names());
        Assert.Contains(_lines.Lines, l => l.Contains("is damaged") && l.Contains("left it in place"));
    }

    [Fact]
    public void A_main_file_that_cannot_be_read_is_left_alone_and_nothing_is_saved_that_session()
    {
        WriteHistory(level: 4);
        File.Delete(MainPath);
        Directory.CreateDirectory(MainPath); // stands in for a file we may not open

        var store = OpenStore();

        Assert.False(store.Backend.CanSave);
        Assert.Equal(3, store.GetInt("CurrentLevel")); // plays on with the last good copy
        var line = Assert.Single(_lines.Lines);
        Assert.StartsWith($"Could not read the preference file {MainPath} (", line);
        store.SetInt("CurrentLevel", 10);
        store.SaveAndFlush();
        Assert.True(Directory.Exists(MainPath));
        Assert.Equal(3, ParseFile(BakPath)["CurrentLevel"].Int);
        Assert.DoesNotContain(_dir.Names(), n => n.Contains(".damaged-") || n.EndsWith(".tmp"));
    }

    [Fact]
    public void A_failing_write_is_logged_once_never_thrown_and_retried_at_the_next_save_and_at_exit()
    {
        var b = Open();
        b.Load();
        Directory.CreateDirectory(_dir.File("prefs.json.tmp")); // the temp file cannot be created

        b.Save(new Dictionary<string, PrefValue> { ["UserCash"] = PrefValue.Of(1) });
        b.Flush();
        b.Save(new Dictionary<string, PrefValue> { ["UserCash"] = PrefValue.Of(2) });
        b.Flush();
        b.Flush();
        var error = Assert.Single(_lines.Lines);
        Assert.StartsWith($"Could not save preferences to {MainPath} (", error);
        Assert.False(File.Exists(MainPath));

        Directory.Delete(_dir.File("prefs.json.tmp"));
        b.Flush(); // exit without a new save still retries the last snapshot
        Assert.Equal(2, ParseFile(MainPath)["UserCash"].Int);
        Assert.Equal($"Preferences saved to {MainPath} again.", _lines.Lines[^1]);

        Directory.CreateDirectory(_dir.File("prefs.json.tmp"));
        b.Save(new Dictionary<string, PrefValue> { ["UserCash"] = PrefValue.Of(3) });
        b.Flush();
        Directory.Delete(_dir.File("prefs.json.tmp"));
        b.Save(new Dictionary<string, PrefValue> { ["UserCash"] = PrefValue.Of(4) });
        b.Flush();
        Assert.Equal(4, ParseFile(MainPath)["UserCash"].Int);
        Assert.Equal(2, ParseFile(BakPath)["UserCash"].Int);
        Assert.Equal(4, _lines.Count); // error, recovered, error, recovered
    }

    [Theory]
    [InlineData("Windows", null, @"C:\Users\ann\AppData\Roaming", "C:/Users/ann/AppData/Roaming/Busline/prefs.json")]
    [InlineData("MacOS", null, "", "/Users/ann/Library/Application Support/Busline/prefs.json")]
    [InlineData("Xdg", null, "", "/Users/ann/.local/share/busline/prefs.json")]
    [InlineData("Xdg", "/data/xdg", "", "/data/xdg/busline/prefs.json")]
    [InlineData("Xdg", "relative/xdg", "", "/Users/ann/.local/share/busline/prefs.json")]
    public void The_default_file_is_in_the_users_data_folder(string os, string? xdg, string appData, string expected)
    {
        var path = FilePreferenceBackend.DefaultPath(Enum.Parse<FilePreferenceBackend.DataFolderKind>(os),
            name => name == "XDG_DATA_HOME" ? xdg : null, "/Users/ann", appData);
        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
