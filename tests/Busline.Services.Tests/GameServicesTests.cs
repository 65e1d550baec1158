/*
 * Exercises the local game-services platform on a headless host: sign-in, reports, screens and the
 * stored profile. Platform builds the service and adds it as an overlay, Press clicks its buttons
 * through the input system, and steps of the host let delayed answers arrive. The storage tests go
 * without the platform: SaveTwice leaves a profile file and its backup with different contents,
 * and LoadFresh reads them back with a new log. Each test gets its own host and temp directory.
 */
using System.Text;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Services.GameServices;

namespace Busline.Services.Tests;

/// <summary>The local game-services platform: its sign-in, its answers on the main thread, its reports and its screens.</summary>
public class GameServicesTests : IDisposable
{
    private const string First = "BLGS-ACH-2026-0001", Second = "BLGS-ACH-2026-0002", Board = "BLGS-LB-2026-01";
    private readonly HeadlessHost _host;
    /// <summary>
    /// The random part keeps tests that run side by side apart. The directory is only created by
    /// SaveTwice, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "busline-gs-" + Guid.NewGuid().ToString("N"));

    public GameServicesTests()
    {
        _host = HeadlessHost.ForCode(("Empty", _ => { }));
        // With frames of 0.1 s, the answer delay of 0.3 s set in Settings takes about three
        // frames, so the tests' five or six steps leave some margin.
        _host.FrameTime = 0.1f;
        _host.Load("Empty");
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static GameServicesSettings Settings(SignInMode mode) => new()
    {
        Achievements = new[] { new AchievementInfo(First, "One", "The first."), new AchievementInfo(Second, "Two", "The second.") },
        LeaderboardId = Board,
        SignIn = mode,
        AnswerSeconds = 0.3f,
    };

    /// <summary>
    /// A null file is for tests that do not look at storage.
    /// </summary>
    private LocalGameServices Platform(SignInMode mode, string? file = null)
    {
        var gs = new LocalGameServices(_host.Engine, Settings(mode), new GameServicesFile(file, _host.Engine.Log));
        _host.Engine.Ui.AddOverlay(gs);
        return gs;
    }

    /// <summary>
    /// Clicks the centre of a button that must be on screen. Press and release each get a frame of
    /// their own, so one click moves time on by two frames.
    /// </summary>
    private void Press(LocalGameServices gs, string label)
    {
        Assert.True(gs.TryFindButton(label, out var r), $"{label} is on screen");
        _host.Engine.Input.PointerDown(r.Center);
        _host.Step();
        _host.Engine.Input.PointerUp(r.Center);
        _host.Step();
    }

    [Theory]
    [InlineData(SignInMode.Succeed, null, true)]
    [InlineData(SignInMode.Fail, null, false)]
    [InlineData(SignInMode.Ask, LocalGameServices.SignInLabel, true)]
    [InlineData(SignInMode.Ask, LocalGameServices.NotNowLabel, false)]
    public void Sign_in_answers_later_on_the_main_thread_as_it_went(SignInMode mode, string? press, bool expected)
    {
        var gs = Platform(mode);
        // Null stands for "not answered yet", which keeps a missing answer apart from a refusal.
        bool? answer = null;
        gs.Authenticate(ok => answer = ok);
        Assert.Null(answer);                                  // never inside the call
        Assert.Equal(mode == SignInMode.Ask, gs.IsAskingToSignIn);
        if (press != null) Press(gs, press);
        _host.Step(6);
        Assert.Equal(expected, answer);
        Assert.Equal(expected, gs.IsSignedIn);
        Assert.False(gs.IsAskingToSignIn);
    }

    [Fact]
    public void Reports_count_every_time_are_refused_without_a_player_and_progress_only_grows()
    {
        var gs = Platform(SignInMode.Succeed);
        var answers = new List<bool>();
        gs.ReportProgress(First, 100, answers.Add);            // before sign-in: refused, nothing kept
        _host.Step(5);
        Assert.Equal(new[] { false }, answers);
        Assert.False(gs.Profile.IsUnlocked(First));

        gs.Authenticate(_ => { });
        _host.Step(5);
        gs.ReportProgress(First, 100, answers.Add);
        gs.ReportProgress(First, 100, answers.Add);            // the same unlock twice: two reports
        gs.ReportProgress(Second, 40, answers.Add);
        gs.ReportProgress(Second, 10, answers.Add);            // never goes back down
        // This id is not among the achievements in Settings, so it is refused even though the
        // player is signed in.
        gs.ReportProgress("BLGS-ACH-2026-0099", 100, answers.Add);
        _host.Step(5);
        Assert.Equal(new[] { false, true, true, true, true, false }, answers);
        // Refused reports count too: one before sign-in and five after it.
        Assert.Equal(6, gs.ReportsSent);
        Assert.True(gs.Profile.IsUnlocked(First));
        Assert.Equal(40, gs.Profile.ProgressOf(Second));
    }

    [Fact]
    public void The_leaderboard_keeps_each_players_best_score_best_first()
    {
        var gs = Platform(SignInMode.Succeed);
        gs.Authenticate(_ => { });
        _host.Step(5);
        gs.ReportScore(500, Board, _ => { });
        // The lower score comes second, so a board that kept the latest score would show 300. The
        // next call names another board and must leave no entry here.
        gs.ReportScore(300, Board, _ => { });
        gs.ReportScore(900, "BLGS-LB-2026-99", _ => { });
        _host.Step(5);
        var board = gs.Profile.Leaderboards[Board];
        Assert.Equal(new[] { ("Driver", 500L) }, board.Select(e => (e.Name, e.Score)));
    }

    [Fact]
    public void The_screens_cover_the_game_until_closed_and_offer_the_sign_in_to_a_player_who_is_out()
    {
        var gs = Platform(SignInMode.Ask);
        gs.ShowAchievementsUI();
        Assert.True(gs.IsShowingAchievements);
        Assert.True(gs.Covers(new System.Numerics.Vector2(5, 5)));
        Press(gs, LocalGameServices.SignInLabel);               // signs in from the screen and comes back to it
        Assert.True(gs.IsAskingToSignIn);
        // The same label is pressed twice because the button on the achievements screen only opens
        // the question, which has a button of its own with that label.
        Press(gs, LocalGameServices.SignInLabel);
        Assert.True(gs.IsSignedIn);
        Assert.True(gs.IsShowingAchievements);
        Assert.False(gs.TryFindButton(LocalGameServices.SignInLabel, out _));
        Press(gs, LocalGameServices.CloseLabel);
        Assert.False(gs.Covers(new System.Numerics.Vector2(5, 5)));
        gs.ShowLeaderboardUI();
        Assert.True(gs.IsShowingLeaderboard);
    }

    private string FilePath => Path.Combine(_dir, "gameservices.json");

    /// <summary>
    /// Loads with a new file object, as after a restart, and returns the lines logged during that
    /// load alone.
    /// </summary>
    private (GameServicesProfile Profile, List<string> Log) LoadFresh()
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        return (new GameServicesFile(FilePath, log).Load(), memory.Lines.ToList());
    }

    /// <summary>
    /// Leaves two copies that can be told apart: the current file has the achievement and the
    /// score, the backup only the achievement. Tests look for the score to see which copy was
    /// loaded.
    /// </summary>
    private void SaveTwice()
    {
        Directory.CreateDirectory(_dir);
        var file = new GameServicesFile(FilePath, new Log());
        var p = new GameServicesProfile();
        p.Report(First, 100, new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc));
        file.Save(p);                                           // this one becomes the last good copy
        p.Post(Board, "Driver", 12345, new DateTime(2026, 12, 2, 0, 0, 0, DateTimeKind.Utc));
        file.Save(p);
    }

    [Fact]
    public void The_profile_survives_a_restart_and_leftover_temp_files_change_nothing()
    {
        SaveTwice();
        File.WriteAllText(FilePath + ".tmp", "half a write");
        var (p, log) = LoadFresh();
        Assert.Empty(log);
        Assert.True(p.IsUnlocked(First));
        Assert.Equal(12345, p.Leaderboards[Board][0].Score);
        Assert.Equal(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc), p.Achievements[First].UnlockedUtc);
    }

    /// <summary>
    /// The cases include text cut short, an unknown format name, a value of the wrong type, and
    /// bytes that are not UTF-8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"format\": \"busline-game-services-1\", \"achievements\": {}")]
    [InlineData("{\"format\": \"something else\", \"achievements\": {}, \"leaderboards\": {}}")]
    [InlineData("{\"format\": \"busline-game-services-1\", \"achievements\": {\"x\": {\"percent\": \"all\"}}, \"leaderboards\": {}}")]
    [InlineData("\u00ff\u00fe")]
    public void A_damaged_profile_is_kept_aside_logged_once_and_the_last_good_copy_is_used(string damage)
    {
        SaveTwice();
        // The last case is only a marker. Encoding its two characters as UTF-8 would give valid
        // text, so the raw bytes are written instead.
        var bytes = damage == "\u00ff\u00fe" ? new byte[] { 0xff, 0xfe, 0x00 } : Encoding.UTF8.GetBytes(damage);
        File.WriteAllBytes(FilePath, bytes);
        var (p, log) = LoadFresh();
        var line = Assert.Single(log);
        Assert.Contains("damaged", line);
        Assert.Contains("last good copy", line);
        Assert.True(p.IsUnlocked(First));                       // what the last good copy held
        // The score came with the second save, so its absence proves that the backup was used.
        Assert.False(p.Leaderboards.ContainsKey(Board));
        var aside = Assert.Single(Directory.GetFiles(_dir, "gameservices.json.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));          // kept byte for byte
        // A second load must log nothing, which holds only if the first one replaced the damaged
        // file.
        Assert.True(LoadFresh().Log.Count == 0, "the recovered profile was written back whole");
    }

    [Fact]
    public void With_both_copies_damaged_a_new_profile_starts_and_both_are_kept_aside()
    {
        SaveTwice();
        File.WriteAllText(FilePath, "{");
        // Valid JSON, but an array where an object is needed, so the backup fails for another
        // reason than the main file.
        File.WriteAllText(FilePath + ".bak", "[]");
        var (p, log) = LoadFresh();
        Assert.Contains("starting a new profile", Assert.Single(log));
        Assert.Empty(p.Achievements);
        Assert.Equal(2, Directory.GetFiles(_dir, "*.damaged-*").Length);
    }

    // The sign-in screen can wait for its answer for as long as the player likes: drawing it again allocates nothing.
    [Fact]
    public void The_waiting_sign_in_screen_draws_again_without_allocating()
    {
        var gs = Platform(SignInMode.Ask);
        gs.Authenticate(_ => { });
        var items = new List<Engine.UI.OverlayItem>();
        // The first draw may allocate, for instance while the list grows. Clear keeps the list's
        // capacity, so the measured second draw has room for the same items.
        gs.Emit(items, 1280, 720);
        Assert.Contains(items, it => it.Text == LocalGameServices.NotNowLabel);
        items.Clear();
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        gs.Emit(items, 1280, 720);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(gs.TryFindButton(LocalGameServices.SignInLabel, out _));
    }
}
