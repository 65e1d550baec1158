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

    private const string Head = """{"format":"busline-preferences","version":1,"values":""";

    /// <summary>
    /// Every kind of damage, applied to a real saved file of every type (<see cref="SaveRichFiles"/>):
    /// "truncated", "zero-filled" and "bad UTF-8" derive their bytes from it, the rest are the file's text.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "" },
        { "zero-filled", "" },
        { "bad UTF-8", "" },
        { "not json", "this is not json" },
        { "empty", "" },
        { "only a byte order mark", "\uFEFF" },
        { "wrong version", """{"format":"busline-preferences","version":2,"values":{}}""" },
        { "version as text", """{"format":"busline-preferences","version":"1","values":{}}""" },
        { "no version", """{"format":"busline-preferences","values":{}}""" },
        { "foreign format", """{"format":"someone-else","version":1,"values":{}}""" },
        { "no format", """{"version":1,"values":{}}""" },
        { "unknown property", """{"format":"busline-preferences","version":1,"values":{},"extra":1}""" },
        { "root is an array", """[{"format":"busline-preferences","version":1,"values":{}}]""" },
        { "values is an array", Head + """[{"a":{"int":1}}]}""" },
        { "int too big", Head + """{"a":{"int":3000000000}}}""" },
        { "fraction as int", Head + """{"a":{"int":2.5}}}""" },
        { "exponent as int", Head + """{"a":{"int":1e2}}}""" },
        { "float overflows", Head + """{"a":{"float":1e39}}}""" },
        { "text as float", Head + """{"a":{"float":"fast"}}}""" },
        { "wrong value type", Head + """{"a":{"int":"5"}}}""" },
        { "number as string", Head + """{"a":{"string":5}}}""" },
        { "array as value", Head + """{"a":[1]}}""" },
        { "array as int", Head + """{"a":{"int":[1]}}}""" },
        { "nested object", Head + """{"a":{"int":{"int":1}}}}""" },
        { "two types", Head + """{"a":{"int":1,"float":1}}}""" },
        { "no type", Head + """{"a":{}}}""" },
        { "unknown type", Head + """{"a":{"bool":true}}}""" },
        { "null value", Head + """{"a":null}}""" },
        { "duplicate key", Head + """{"a":{"int":1},"a":{"int":2}}}""" },
        { "too deep", Head + """{"a":{"int":[[[[[[[[[[1]]]]]]]]]]}}}""" },
        { "trailing garbage", Head + """{"a":{"int":1}}} {}""" },
    };

    public static TheoryData<string, string, bool> DamageWithAndWithoutBackup()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var row in Damage)
        {
            cases.Add((string)row[0], (string)row[1], true);
            cases.Add((string)row[0], (string)row[1], false);
        }
        return cases;
    }

    [Theory, MemberData(nameof(DamageWithAndWithoutBackup))]
    public void A_damaged_file_is_kept_aside_and_gives_the_last_good_copy_or_the_defaults(string kind, string content, bool withBackup)
    {
        var (saved, lastGood) = SaveRichFiles();
        byte[] damaged = kind switch
        {
            "truncated" => Truncate(saved),
            "zero-filled" => new byte[saved.Length],
            "bad UTF-8" => BreakUtf8(saved),
            _ => Encoding.UTF8.GetBytes(content),
        };

        AssertRecovers(damaged, withBackup ? lastGood : null);
    }

    [Fact]
    public void A_file_cut_at_any_byte_gives_the_last_good_copy_or_the_defaults_and_never_throws()
    {
        var (saved, lastGood) = SaveRichFiles();
        var failures = new List<string>();
        int wholeCuts = 0;
        for (int length = 0; length < saved.Length; length++)
        {
            var cut = saved[..length];
            // Only a cut through the closing newline leaves the whole object: that file is as good as it was.
            bool whole = Encoding.UTF8.GetString(cut).TrimEnd() == Encoding.UTF8.GetString(saved).TrimEnd();
            if (whole) wholeCuts++;
            foreach (bool withBackup in (bool[])[true, false])
            {
                try
                {
                    if (whole) AssertLoadsAsSaved(cut, withBackup ? lastGood : null);
                    else AssertRecovers(cut, withBackup ? lastGood : null);
                }
                catch (Exception e)
                {
                    failures.Add($"cut to {length} of {saved.Length} bytes, {(withBackup ? "with" : "without")} a last good copy: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} failing cuts:\n{string.Join("\n", failures.Take(10))}");
        Assert.Equal(1, wholeCuts);
    }

    /// <summary>Progress of every type, at two levels: <paramref name="level"/> tells the copies apart.</summary>
    private static Dictionary<string, PrefValue> RichValues(int level) => new(StringComparer.Ordinal)
    {
        ["CurrentLevel"] = PrefValue.Of(level),
        ["UserCash"] = PrefValue.Of(-250 * level),
        ["SelectedBus"] = PrefValue.Of(int.MaxValue),
        ["BusSpeed"] = PrefValue.Of(-3.25f * level),
        ["MusicVolume"] = PrefValue.Of(float.NaN),
        ["Brake"] = PrefValue.Of(-0f),
        ["Third"] = PrefValue.Of(1f / 3f),
        ["GameOver"] = PrefValue.Of("Crash"),
        ["PlayerName"] = PrefValue.Of("Größe 漢字 😀 \"quoted\"\n"),
        ["Empty"] = PrefValue.Of(""),
    };

    /// <summary>Saves level 4 then level 5 through the backend; returns the main file (5) and the last good copy (4).</summary>
    private static (byte[] Saved, byte[] LastGood) SaveRichFiles()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        using (var b = new FilePreferenceBackend(path, new Log()))
        {
            b.Load();
            b.Save(RichValues(4));
            b.Flush();
            b.Save(RichValues(5));
        }
        return (File.ReadAllBytes(path), File.ReadAllBytes(path + ".bak"));
    }

    /// <summary>The saved file with the first byte of the accented text replaced by one that starts no UTF-8 sequence.</summary>
    private static byte[] BreakUtf8(byte[] saved)
    {
        var bytes = (byte[])saved.Clone();
        int at = bytes.AsSpan().IndexOf("ö"u8);
        Assert.True(at > 0);
        bytes[at] = 0xFF;
        return bytes;
    }

    private static void AssertValues(IReadOnlyDictionary<string, PrefValue> expected, IReadOnlyDictionary<string, PrefValue> actual)
    {
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), actual.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, value) in expected) AssertSame(value, actual[key], key);
    }

    /// <summary>
    /// Puts <paramref name="damaged"/> where the main file goes, beside <paramref name="lastGood"/> when given, and
    /// opens it: one log line; the damaged bytes kept aside as they were; the last good copy (written back as
    /// the main file) or the defaults. A fresh folder and log each time, so it can run in a loop.
    /// </summary>
    private static void AssertRecovers(byte[] damaged, byte[]? lastGood)
    {
        using var dir = new TempFolder();
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        string main = dir.File("prefs.json"), bak = dir.File("prefs.json.bak");
        File.WriteAllBytes(main, damaged);
        if (lastGood != null) File.WriteAllBytes(bak, lastGood);

        IReadOnlyDictionary<string, PrefValue> loaded;
        using (var b = new FilePreferenceBackend(main, log))
        {
            loaded = b.Load();
            Assert.True(b.CanSave);
            b.Flush();
        }

        var line = Assert.Single(lines.Lines);
        Assert.StartsWith($"Preference file {main} is damaged (", line);
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.damaged-"));
        Assert.Contains($"kept it as {aside}", line);
        Assert.Equal(damaged, File.ReadAllBytes(dir.File(aside)));
        if (lastGood != null)
        {
            Assert.EndsWith("; loaded the last good copy prefs.json.bak.", line);
            AssertValues(RichValues(4), loaded);
            AssertValues(RichValues(4), ParseFile(main)); // the recovered values are the main file again
            Assert.Equal(lastGood, File.ReadAllBytes(bak));
            Assert.Equal(["prefs.json", "prefs.json.bak", aside, "prefs.json.lock"], dir.Names());
        }
        else
        {
            Assert.EndsWith("; there is no last good copy; starting from default settings.", line);
            Assert.Empty(loaded);
            Assert.Equal([aside, "prefs.json.lock"], dir.Names());
        }
    }

    /// <summary>A file that still holds all it held: loaded as it is, silently, nothing moved.</summary>
    private static void AssertLoadsAsSaved(byte[] file, byte[]? lastGood)
    {
        using var dir = new TempFolder();
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        string main = dir.File("prefs.json");
        File.WriteAllBytes(main, file);
        if (lastGood != null) File.WriteAllBytes(main + ".bak", lastGood);

        using (var b = new FilePreferenceBackend(main, log)) AssertValues(RichValues(5), b.Load());

        Assert.Empty(lines.Lines);
        Assert.Equal(file, File.ReadAllBytes(main));
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".damaged-"));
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

/// <summary>Something that is not a regular file where the preference file or its last good copy should be.</summary>
public sealed class SpecialPreferenceFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();
    private System.Net.Sockets.Socket? _socket;

    public SpecialPreferenceFileTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        _socket?.Dispose();
        _dir.Dispose();
    }

    private void MakeSpecial(string path, string kind)
    {
        if (kind == "pipe")
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", path);
            p.WaitForExit();
        }
        else
        {
            _socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            _socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        }
    }

    [SkippableTheory]
    [InlineData("pipe", "main")]
    [InlineData("pipe", "backup")]
    [InlineData("socket", "main")]
    [InlineData("socket", "backup")]
    public void A_pipe_or_socket_is_damaged_kept_aside_and_never_opened(string kind, string which)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and sockets are told apart on Linux");
        var main = _dir.File("prefs.json");
        if (which == "main")
        {
            // a good last copy beside it
            using (var b = new FilePreferenceBackend(main, _log)) { b.Load(); b.Save(new Dictionary<string, PrefValue> { ["CurrentLevel"] = PrefValue.Of(3) }); b.Flush(); b.Save(new Dictionary<string, PrefValue> { ["CurrentLevel"] = PrefValue.Of(4) }); }
            File.Delete(main);
            MakeSpecial(main, kind);
        }
        else MakeSpecial(main + ".bak", kind);

        var load = Task.Run(() =>
        {
            using var backend = new FilePreferenceBackend(main, _log);
            var values = backend.Load();
            backend.Flush();
            return values;
        });
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), "loading the preferences hung");
        var values = load.Result;
        if (which == "main") Assert.Equal(3, values["CurrentLevel"].Int);
        else Assert.Empty(values);
        Assert.Contains(_lines.Lines, l => l.Contains($"it is a {kind}, not a regular file"));
        Assert.Contains(_dir.Names(), n => n.StartsWith(which == "main" ? "prefs.json.damaged-" : "prefs.json.bak.damaged-", StringComparison.Ordinal));
    }
}
