/*
 * Plays the part of a game-services platform inside the game, with sign-in, saved progress and
 * overlay screens. Requests change the profile and save it at once, but their callbacks wait in
 * _answers until DeliverDue, run by the queue's ticker, posts them to the main-thread queue. One
 * field, _screen, decides what is drawn, which buttons exist and whether the pointer is covered;
 * _afterSignIn remembers where a successful sign-in leads. Drawing and pointer handling both take
 * their buttons from Buttons, so what is seen and what can be pressed follow the same layout.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Services.Ads;

namespace Busline.Services.GameServices;

/// <summary>
/// Our own game-services platform for the desktop: a local player signs in (asked on screen, or by setting
/// always let in or always refused, as a real sign-in can fail or be cancelled), achievement progress and
/// scores are kept in a profile file beside the preferences, and the achievements and leaderboard screens are
/// drawn as overlays over the game, which they cover until closed. Every answer comes back on the main thread
/// a moment later, never inside the call. Without a signed-in player reports are refused (answered false) and
/// the screens offer the sign-in instead.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient, IOverlaySource, IPointerOverlay, IOverlayButtons
{
    public const string SignInLabel = "Sign in";
    public const string NotNowLabel = "Not now";
    public const string CloseLabel = "Close";

    private enum Screen { None, SignIn, Achievements, Leaderboard }

    private readonly GameEngine _engine;
    private readonly GameServicesSettings _settings;
    private readonly GameServicesFile _file;
    /// <summary>
    /// The one instance that the reports change, the screens read and _file writes.
    /// </summary>
    private readonly GameServicesProfile _profile;
    private readonly MainThreadQueue _queue;
    /// <summary>
    /// Due is a moment on the engine's unscaled clock; entries stand in the order they were asked
    /// for, not sorted by Due.
    /// </summary>
    private readonly List<(double Due, Action Answer)> _answers = new();
    /// <summary>
    /// Callbacks of Authenticate calls made while the player is being asked; FinishSignIn answers
    /// them together with the same result.
    /// </summary>
    private readonly List<Action<bool>> _waitingForSignIn = new();
    private Screen _screen;
    /// <summary>
    /// The screen to open once sign-in succeeds; None means going back to the game. Refusing the
    /// sign-in discards it.
    /// </summary>
    private Screen _afterSignIn;
    /// <summary>
    /// Label of the button under the last pointer press, or null if the press hit none.
    /// </summary>
    private string? _pressed;

    public LocalGameServices(GameEngine engine, GameServicesSettings settings, GameServicesFile file)
    {
        _engine = engine;
        _settings = settings;
        _file = file;
        _profile = file.Load();
        _queue = MainThreadQueue.For(engine);
        _queue.AddTicker(_ => DeliverDue());
        // Seeds are posted at every start. Post keeps one entry per name and ignores a score that
        // is not better, so repeating this adds no duplicates. The 1970 time puts a seed ahead of
        // a player who reaches the same score later. Nothing is saved here; the seeds reach the
        // file with the next accepted report.
        foreach (var seed in settings.LeaderboardSeeds)
            if (settings.LeaderboardId.Length > 0) _profile.Post(settings.LeaderboardId, seed.Name, seed.Score, DateTime.UnixEpoch);
    }

    public bool IsSignedIn { get; private set; }
    public string PlayerName => _settings.PlayerName;
    public GameServicesProfile Profile => _profile;
    public GameServicesSettings Settings => _settings;
    /// <summary>Every report the game sent, accepted or not.</summary>
    public int ReportsSent { get; private set; }
    public bool IsShowingAchievements => _screen == Screen.Achievements;
    public bool IsShowingLeaderboard => _screen == Screen.Leaderboard;
    public bool IsAskingToSignIn => _screen == Screen.SignIn;

    // ---- the platform's operations -------------------------------------------------------------------------

    public void Authenticate(Action<bool> done)
    {
        // Even when the answer is already known it goes through Answer, so the caller's code does
        // not run inside its own call.
        if (IsSignedIn) { Answer(() => done(true)); return; }
        switch (_settings.SignIn)
        {
            // The player counts as signed in when the answer arrives, not when it is asked for, so
            // reports sent in between are still refused.
            case SignInMode.Succeed: Answer(() => { SignedIn(true); done(true); }); break;
            case SignInMode.Fail: Answer(() => done(false)); break;
            default:
                _waitingForSignIn.Add(done);
                // If the question is already open, _afterSignIn is kept, so a screen requested
                // earlier still follows. Otherwise the question replaces any open screen, and the
                // game returns after the answer.
                if (_screen != Screen.SignIn) { _afterSignIn = Screen.None; _screen = Screen.SignIn; }
                break;
        }
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        // Counted before the checks, so refused reports are included.
        ReportsSent++;
        bool known = false;
        foreach (var a in _settings.Achievements) known |= a.Id == achievementId;
        if (!IsSignedIn || !known) { Answer(() => done(false)); return; }
        _profile.Report(achievementId, percent, DateTime.UtcNow);
        // The save happens now and just the answer is delayed. If it fails, the caller hears
        // false, but the progress stays in the profile and goes out with the next successful save.
        bool saved = _file.Save(_profile);
        Answer(() => done(saved));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        ReportsSent++;
        // The length test refuses an empty identifier even when it equals the configured one.
        if (!IsSignedIn || leaderboardId != _settings.LeaderboardId || leaderboardId.Length == 0) { Answer(() => done(false)); return; }
        // A score below the player's best leaves the board as it is; the answer still tells
        // whether the save went through, not whether the score counted.
        _profile.Post(leaderboardId, PlayerName, score, DateTime.UtcNow);
        bool saved = _file.Save(_profile);
        Answer(() => done(saved));
    }

    public void ShowAchievementsUI() => Open(Screen.Achievements);
    public void ShowLeaderboardUI() => Open(Screen.Leaderboard);

    private void Open(Screen screen)
    {
        // The question is not replaced by another screen: the request is remembered and shown
        // after a successful sign-in. If several come, the last one wins.
        if (_screen == Screen.SignIn) { _afterSignIn = screen; return; }
        _screen = screen;
    }

    private void SignedIn(bool ok)
    {
        // A refusal does not sign out a player who is already in.
        if (!ok) return;
        if (!IsSignedIn) _engine.Log.Info($"Game services: {PlayerName} signed in.");
        IsSignedIn = true;
    }

    /// <summary>
    /// Asked at 10 seconds with a delay of 0.6, an answer is due at about 10.6 and goes out at the
    /// first tick at or after that moment. Unscaled time keeps the game's time scale out of the
    /// delay.
    /// </summary>
    private void Answer(Action answer) => _answers.Add((_engine.Clock.UnscaledTime + _settings.AnswerSeconds, answer));

    private void DeliverDue()
    {
        double now = _engine.Clock.UnscaledTime;
        for (int i = 0; i < _answers.Count; i++)
        {
            if (_answers[i].Due > now) continue;
            var answer = _answers[i].Answer;
            // The step back of i makes the loop look at the same index again, where the next entry
            // has moved. With two due entries, both are handed over in one pass and in their
            // order.
            _answers.RemoveAt(i--);
            _queue.Post(answer);
        }
    }

    private void FinishSignIn(bool ok)
    {
        // The signed-in state is set first, so callbacks and the next drawn screen already see it.
        SignedIn(ok);
        // The list is copied and emptied before the answers are queued, so a callback is answered
        // once and a later Authenticate starts with an empty list.
        var waiting = _waitingForSignIn.ToArray();
        _waitingForSignIn.Clear();
        foreach (var w in waiting) Answer(() => w(ok));
        // Must read _afterSignIn before the next line clears it. A sign-in started from the
        // achievements screen returns there on success and closes everything on refusal.
        _screen = ok ? _afterSignIn : Screen.None;
        _afterSignIn = Screen.None;
    }

    // ---- the screens -----------------------------------------------------------------------------------------

    private static float Scale(int h) => Math.Clamp(h / 720f, 0.5f, 3f);

    /// <summary>
    /// Centres a panel that grows with the window height but stays within 92 % of the width and 90
    /// % of the height. At 1280 by 720 the scale is 1, so the sign-in panel is 600 by 300 at (340,
    /// 210) and the other two are 780 by 560 at (250, 80).
    /// </summary>
    private UiRectangle Panel(int w, int h)
    {
        float k = Scale(h);
        float pw = MathF.Min(w * 0.92f, (_screen == Screen.SignIn ? 600 : 780) * k);
        float ph = MathF.Min(h * 0.9f, (_screen == Screen.SignIn ? 300 : 560) * k);
        return new UiRectangle((w - pw) / 2f, (h - ph) / 2f, pw, ph);
    }

    // The buttons of the open screen, filled into a kept array: the overlay asks for them every frame.
    private readonly (string Label, UiRectangle Rect)[] _buttons = new (string, UiRectangle)[2];

    /// <summary>
    /// Rebuilds the layout for the current screen and returns how many entries of _buttons are
    /// valid; entries beyond that are left from earlier calls and must not be read. At 1280 by 720
    /// the sign-in buttons stand at x 426 and 654, both at y 422.
    /// </summary>
    private int Buttons(int w, int h)
    {
        if (_screen == Screen.None) return 0;
        var p = Panel(w, h);
        float k = Scale(h), bw = 200 * k, bh = 60 * k, y = p.Y + p.Height - bh - 28 * k;
        if (_screen == Screen.SignIn)
        {
            _buttons[0] = (SignInLabel, new UiRectangle(p.X + p.Width / 2f - bw - 14 * k, y, bw, bh));
            _buttons[1] = (NotNowLabel, new UiRectangle(p.X + p.Width / 2f + 14 * k, y, bw, bh));
            return 2;
        }
        int n = 0;
        if (!IsSignedIn) _buttons[n++] = (SignInLabel, new UiRectangle(p.X + p.Width / 2f - bw - 14 * k, y, bw, bh));
        // Alone, Close is centred; beside a sign-in button it takes the right half.
        float cx = IsSignedIn ? p.X + (p.Width - bw) / 2f : p.X + p.Width / 2f + 14 * k;
        _buttons[n++] = (CloseLabel, new UiRectangle(cx, y, bw, bh));
        return n;
    }

    public bool TryFindButton(string label, out UiRectangle rect)
    {
        int n = Buttons(_engine.ScreenWidth, _engine.ScreenHeight);
        for (int i = 0; i < n; i++)
            if (_buttons[i].Label == label) { rect = _buttons[i].Rect; return true; }
        rect = default;
        return false;
    }

    /// <summary>
    /// The point is ignored: an open screen takes the pointer everywhere, also outside its panel,
    /// so the game beneath gets no clicks.
    /// </summary>
    public bool Covers(Vector2 p) => _screen != Screen.None;

    public void PointerDown(Vector2 p)
    {
        // Cleared first, so a press beside the buttons forgets an earlier one.
        _pressed = null;
        int n = Buttons(_engine.ScreenWidth, _engine.ScreenHeight);
        for (int i = 0; i < n; i++) if (_buttons[i].Rect.Contains(p)) _pressed = _buttons[i].Label;
    }

    public void PointerUp(Vector2 p)
    {
        var pressed = _pressed;
        _pressed = null;
        // A click counts when the release lands on the button that was pressed. The button is
        // looked up again because the screen may have changed in between, and then the release
        // does nothing.
        if (pressed == null || !TryFindButton(pressed, out var r) || !r.Contains(p)) return;
        Press(pressed);
    }

    private void Press(string label)
    {
        // The cases for the sign-in screen must stand before the wildcard ones, or its own button
        // would just reopen it. From the other screens, Sign in brings up the question whatever
        // the SignIn setting says, and remembers the current screen for the return.
        switch (_screen, label)
        {
            case (Screen.SignIn, SignInLabel): FinishSignIn(true); break;
            case (Screen.SignIn, NotNowLabel): FinishSignIn(false); break;
            case (_, SignInLabel):
                _afterSignIn = _screen;
                _screen = Screen.SignIn;
                break;
            case (_, CloseLabel): _screen = Screen.None; break;
        }
    }

    private static readonly Rgba Shade = new(0f, 0f, 0f, 0.6f), Card = new(0.1f, 0.13f, 0.19f, 0.97f), Row = new(1f, 1f, 1f, 0.07f),
        Mine = new(0.96f, 0.77f, 0.19f, 0.25f), Gold = new(0.96f, 0.77f, 0.19f, 1f), Grey = new(0.62f, 0.66f, 0.72f, 1f),
        White = new(1f, 1f, 1f, 1f), Blue = new(0.2f, 0.5f, 0.95f, 1f), Dark = new(0.3f, 0.34f, 0.4f, 1f);

    private string? _signInQuestion, _signInQuestionFor;

    // Drawn every frame while the sign-in screen waits for an answer: made again only for another name.
    private string SignInQuestion()
    {
        if (_signInQuestion == null || _signInQuestionFor != PlayerName)
        {
            _signInQuestionFor = PlayerName;
            _signInQuestion = $"Sign in as {PlayerName}? Achievements and scores are kept on this computer.";
        }
        return _signInQuestion;
    }

    public void Emit(List<OverlayItem> into, int w, int h)
    {
        if (_screen == Screen.None) return;
        float k = Scale(h);
        var p = Panel(w, h);
        // Items go in from back to front: the shade over the whole window, the panel, its content,
        // then the buttons.
        into.Add(new OverlayItem(OverlayItemKind.Panel, new UiRectangle(0, 0, w, h), Shade));
        into.Add(new OverlayItem(OverlayItemKind.Panel, p, Card, CornerRadius: 22 * k));
        var titleBox = new UiRectangle(p.X, p.Y + 18 * k, p.Width, 50 * k);
        switch (_screen)
        {
            case Screen.SignIn:
                into.Add(new OverlayItem(OverlayItemKind.Text, titleBox, White, "Game services", 34 * k));
                into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(p.X + 30 * k, p.Y + 80 * k, p.Width - 60 * k, 90 * k), Grey,
                    SignInQuestion(), 24 * k));
                break;
            case Screen.Achievements: EmitAchievements(into, p, k, titleBox); break;
            case Screen.Leaderboard: EmitLeaderboard(into, p, k, titleBox); break;
        }
        int count = Buttons(w, h);
        for (int i = 0; i < count; i++)
        {
            var (label, r) = _buttons[i];
            // Highlights the expected choice: Sign in while it is offered, and Close once the
            // player is signed in.
            bool main = label == SignInLabel || (label == CloseLabel && IsSignedIn);
            into.Add(new OverlayItem(OverlayItemKind.Panel, r, main ? Blue : Dark, CornerRadius: r.Height / 2f));
            into.Add(new OverlayItem(OverlayItemKind.Text, r, White, label, 26 * k));
        }
    }

    private void EmitAchievements(List<OverlayItem> into, UiRectangle p, float k, UiRectangle titleBox)
    {
        into.Add(new OverlayItem(OverlayItemKind.Text, titleBox, White, "Achievements", 34 * k));
        if (!IsSignedIn)
        {
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(p.X, p.Y + 200 * k, p.Width, 60 * k), Grey, "Sign in to see your achievements.", 26 * k));
            return;
        }
        // Rows follow the order of the settings, 104 scaled units apart, of which the last 12 are
        // the gap.
        float y = p.Y + 86 * k, rowH = 104 * k;
        foreach (var a in _settings.Achievements)
        {
            var row = new UiRectangle(p.X + 24 * k, y, p.Width - 48 * k, rowH - 12 * k);
            into.Add(new OverlayItem(OverlayItemKind.Panel, row, Row, CornerRadius: 14 * k));
            double progress = _profile.ProgressOf(a.Id);
            bool unlocked = progress >= 100;
            var ring = new UiRectangle(row.X + 14 * k, row.Y + 12 * k, row.Height - 24 * k, row.Height - 24 * k);
            into.Add(new OverlayItem(OverlayItemKind.Ring, ring, unlocked ? Gold : Grey, Fill: (float)(progress / 100.0)));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(row.X + row.Height + 6 * k, row.Y + 8 * k, row.Width * 0.5f, 40 * k),
                unlocked ? White : Grey, a.Title, 26 * k, TextAlign.Left));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(row.X + row.Height + 6 * k, row.Y + 44 * k, row.Width * 0.5f, 34 * k),
                Grey, a.Description, 20 * k, TextAlign.Left));
            // The indexer is reached just when progress is at least 100, which needs a stored
            // entry, so it cannot miss. An unlocked achievement without a time falls through to
            // its percentage; 42.4 shows as "42 %".
            string state = unlocked && _profile.Achievements[a.Id].UnlockedUtc is { } t
                ? "Unlocked " + t.ToString("d MMM yyyy", CultureInfo.InvariantCulture)
                : progress > 0 ? $"{progress:0} %" : "Locked";
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(row.X + row.Width * 0.6f, row.Y, row.Width * 0.38f, row.Height),
                unlocked ? Gold : Grey, state, 20 * k, TextAlign.Right));
            y += rowH;
        }
    }

    private void EmitLeaderboard(List<OverlayItem> into, UiRectangle p, float k, UiRectangle titleBox)
    {
        into.Add(new OverlayItem(OverlayItemKind.Text, titleBox, White, _settings.LeaderboardTitle, 34 * k));
        if (!IsSignedIn)
        {
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(p.X, p.Y + 200 * k, p.Width, 60 * k), Grey, "Sign in to see the leaderboard.", 26 * k));
            return;
        }
        // The list is null when nothing was ever posted to this board, and the loop condition
        // below then skips all rows.
        _profile.Leaderboards.TryGetValue(_settings.LeaderboardId, out var list);
        float y = p.Y + 84 * k, rowH = 46 * k;
        int shown = 0;
        bool me = false;
        // Shows at most the first eight entries; Post keeps the list sorted, so the index gives
        // the rank. Equal scores still get different ranks.
        for (int i = 0; list != null && i < list.Count && shown < 8; i++, shown++)
        {
            var e = list[i];
            bool mine = e.Name == PlayerName;
            me |= mine;
            var row = new UiRectangle(p.X + 24 * k, y, p.Width - 48 * k, rowH - 6 * k);
            into.Add(new OverlayItem(OverlayItemKind.Panel, row, mine ? Mine : Row, CornerRadius: 10 * k));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(row.X + 12 * k, row.Y, 60 * k, row.Height), i < 3 ? Gold : Grey, (i + 1).ToString(CultureInfo.InvariantCulture), 24 * k, TextAlign.Left));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(row.X + 80 * k, row.Y, row.Width * 0.55f, row.Height), White, e.Name, 24 * k, TextAlign.Left));
            into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(row.X + row.Width * 0.6f, row.Y, row.Width * 0.38f, row.Height), White, e.Score.ToString("N0", CultureInfo.InvariantCulture), 24 * k, TextAlign.Right));
            y += rowH;
        }
        if (!me) into.Add(new OverlayItem(OverlayItemKind.Text, new UiRectangle(p.X, y + 4 * k, p.Width, 36 * k), Grey, $"{PlayerName}: no score yet", 22 * k));
    }
}
