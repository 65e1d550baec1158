using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Platform;
using Busline.Engine.UI;
using Busline.Game.Foundation;

using Busline.Game.Vehicle;

namespace Busline.Game.LevelPlay;

/// <summary>
/// What the career and the free-mode level controllers share: the countdown, the heads-up buttons and their
/// steering schemes, the two ways a level ends, the pause button, nitro and cross-promotion buttons.
/// A level ends once: the first failure or completion opens its dialog, and anything that reports an end
/// after that is logged and changes nothing (so a finish is never paid twice and a failed level never pays).
/// </summary>
public abstract class LevelController : Component, ISceneCheck
{
    public const float ResultDelay = 2f;

    /// <summary>Heads-up controls hidden when the level ends: 0 and 1 the steer buttons, 2 the wheel, then controls shown in both schemes.</summary>
    public SceneObject?[] GameButtons = Array.Empty<SceneObject?>();
    public UiText? TimeText;
    /// <summary>The second of the clock whose reaching is captioned as time running out.</summary>
    private const int TimeRunningOut = 10;
    public float LevelTime;
    public float currentTime;
    public SceneObject? GameCompleteDialog;
    public SceneObject? GameFailDialog;
    public UiText? RewardText;
    public SceneObject? completeText;
    public SceneObject? pausedialouge;
    public SceneObject? nitrobutton;
    public SoundSource? nitrobuttonsound;
    public SceneObject? addbutton;

    private bool _ended;
    private bool _finishReached;
    private int _shownSeconds = int.MinValue;
    // the clock's texts, one per whole second of the level (up to an hour), made when the level starts waiting,
    // so the running clock allocates nothing
    private string?[] _clockTexts = Array.Empty<string?>();

    /// <summary>The family whose keys this level pays and unlocks on.</summary>
    protected abstract GameMode Family { get; }
    /// <summary>The group of on-screen driving controls.</summary>
    protected abstract SceneObject? ControlsGroup { get; }
    protected abstract string ControlsField { get; }
    protected abstract bool Started { get; }
    protected abstract bool Complete { get; set; }

    /// <summary>Started, not ended and its driving controls on screen: the level can be paused.</summary>
    public bool IsRunning => Started && !_ended && ControlsGroup is { ActiveInHierarchy: true };

    /// <summary>True once the level has shown its result dialog.</summary>
    public bool HasEnded => _ended;

    /// <summary>A finish was reached and its result is on the way (the 2 s wait of <see cref="ShowAdGameComplete"/>).</summary>
    public bool FinishReached => _finishReached;

    protected void StartWaiting()
    {
        Clock.TimeScale = 0f;
        currentTime = LevelTime;
        _ended = false;
        _finishReached = false;
        _shownSeconds = int.MinValue;
        _clockTexts = new string?[Math.Clamp(LevelScene.WholeSeconds(LevelTime) + 1, 1, 3601)];
        for (int i = 0; i < _clockTexts.Length; i++) _clockTexts[i] = LevelScene.ToMinuteSeconds(i);
        ShowTime();
    }

    protected void CountDown()
    {
        if (!Started) return;
        if (currentTime > 0f && !PauseMenuScript.isGamePaused)
        {
            currentTime -= Clock.FrameDeltaTime;
            ShowTime();
            return;
        }
        // A finish that was reached (its result follows in a moment) is not failed by the clock in between.
        if (!Complete && currentTime <= 0f && !PauseMenuScript.isGamePaused && !_finishReached) ShowGameOver();
    }

    /// <summary>Rewrites the clock text only when the shown second changes.</summary>
    private void ShowTime()
    {
        int s = LevelScene.WholeSeconds(currentTime);
        if (s == _shownSeconds || TimeText == null) return;
        bool counting = _shownSeconds != int.MinValue;
        _shownSeconds = s;
        if (counting && s == TimeRunningOut && LevelTime > TimeRunningOut) Settings.Captions.Say(Engine, $"[Clock: {TimeRunningOut} seconds left]");
        if (s >= _clockTexts.Length) { TimeText.text = LevelScene.ToMinuteSeconds(currentTime); return; }
        TimeText.text = _clockTexts[s] ??= LevelScene.ToMinuteSeconds(currentTime);
    }

    public string ToMinuteSeconds(float time) => LevelScene.ToMinuteSeconds(time);

    /// <summary>A stunt finish: the level completes after a short pause to watch the bus come to rest.</summary>
    public void ShowAdGameComplete()
    {
        if (_ended || _finishReached) return;
        _finishReached = true;
        CallLater(nameof(ShowGameComplete), ResultDelay);
    }

    /// <summary>A stunt fail: the level fails after a short pause (in slow motion it takes longer).</summary>
    public void ShowAdGamefail()
    {
        if (_ended) return;
        CallLater(nameof(ShowGameOver), ResultDelay);
    }

    /// <summary>The level failed: buttons away, the failed dialog, the music stops and the fail sound plays.</summary>
    public void ShowGameOver()
    {
        if (_ended) { Log.Info($"{this}: the level has already ended; ShowGameOver changes nothing."); return; }
        _ended = true;
        Complete = true;
        HideGameButtons();
        LevelScene.SetActive(this, GameFailDialog, true, nameof(GameFailDialog));
        OnFailShown();
        LevelScene.Stop(this, LevelScene.Music);
        LevelScene.Play(this, LevelScene.FailSound);
    }

    /// <summary>After the failed dialog opens and before the sounds change (free mode freezes the level here).</summary>
    protected virtual void OnFailShown() { }

    /// <summary>The level completed: pays 200 × the level, unlocks the next one from the highest, and opens the complete dialog.</summary>
    public void ShowGameComplete()
    {
        if (_ended) { Log.Info($"{this}: the level has already ended; ShowGameComplete changes nothing."); return; }
        _ended = true;
        _finishReached = true;
        LevelScene.SetActive(this, completeText, false, nameof(completeText));
        int reward = Progress.CompleteLevel(Prefs, Family);
        if (RewardText != null) RewardText.text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        else Log.Error($"{this}: {nameof(RewardText)} is not set; the coins earned are not shown.");
        Complete = true;
        HideGameButtons();
        LevelScene.SetActive(this, GameCompleteDialog, true, nameof(GameCompleteDialog));
        LevelScene.Stop(this, LevelScene.Music);
        LevelScene.Play(this, LevelScene.CompleteSound);
    }

    public void HideGameButtons()
    {
        for (int i = 0; i < GameButtons.Length; i++) LevelScene.SetActive(this, GameButtons[i], false, $"{nameof(GameButtons)}[{i}]");
    }

    /// <summary>Every heads-up button on, then the steering scheme under "Controls": 2 hides the wheel, 1 the steer buttons.</summary>
    public void ShowGameButtons()
    {
        for (int i = 0; i < GameButtons.Length; i++) LevelScene.SetActive(this, GameButtons[i], true, $"{nameof(GameButtons)}[{i}]");
        if (GameButtons.Length < 3)
        {
            Log.Error($"{this}: {nameof(GameButtons)} needs the two steer buttons and the wheel first; it has {GameButtons.Length} elements.");
            return;
        }
        switch (LevelScene.ControlScheme(this))
        {
            case 2: LevelScene.SetActive(this, GameButtons[2], false, $"{nameof(GameButtons)}[2]"); break;
            case 1:
                LevelScene.SetActive(this, GameButtons[0], false, $"{nameof(GameButtons)}[0]");
                LevelScene.SetActive(this, GameButtons[1], false, $"{nameof(GameButtons)}[1]");
                break;
        }
    }

    /// <summary>The heads-up pause button: controls away, the level stops and the pause dialog opens.</summary>
    public void pausebuttonclicked()
    {
        LevelScene.SetActive(this, ControlsGroup, false, ControlsField);
        OnPausing();
        Clock.TimeScale = 0f;
        LevelScene.SetActive(this, pausedialouge, true, nameof(pausedialouge));
    }

    /// <summary>Between hiding the controls and stopping time (the career controller mutes here).</summary>
    protected virtual void OnPausing() { }

    /// <summary>Raised by the nitro button before its sound starts or stops: the nitro boost listens here.</summary>
    public event Action? NitroPressed, NitroReleased;

    public void NitroButtonClickedDown()
    {
        FindOfType<VehicleNitro>()?.NitroButtonClickedDown1();
        NitroPressed?.Invoke();
        if (nitrobuttonsound != null) nitrobuttonsound.Play();
    }

    public void NitroButtonClickedUp()
    {
        FindOfType<VehicleNitro>()?.NitroButtonClickedUp1();
        NitroReleased?.Invoke();
        if (nitrobuttonsound != null) nitrobuttonsound.Stop();
    }

    /// <summary>The cross-promotion button: opens the promoted title's page (a build setting) and goes away.</summary>
    public void ZentariLink()
    {
        OutsidePages.Open(Engine, GamePages.Current(Engine).CrossPromotion);
        LevelScene.SetActive(this, addbutton, false, nameof(addbutton));
    }

    public void Crossbtn() => LevelScene.SetActive(this, addbutton, false, nameof(addbutton));

    /// <summary>What a level scene must give its controller: the sound objects, the three steering controls and the dialogs.</summary>
    public void Check(SceneCheckContext ctx)
    {
        foreach (var sound in new[] { LevelScene.ButtonClick, LevelScene.Music, LevelScene.CompleteSound, LevelScene.FailSound })
            ctx.RequireSoundObject(sound);
        if (GameButtons.Length < 3) ctx.Report($"{nameof(GameButtons)} needs at least the two steer buttons and the wheel (it has {GameButtons.Length})");
        for (int i = 0; i < GameButtons.Length; i++)
            if (GameButtons[i] == null) ctx.Report($"{nameof(GameButtons)}[{i}] is not set");
        if (!(LevelTime > 0f)) ctx.Report($"{nameof(LevelTime)} is {LevelTime}; a level needs some time");
        void Need(object? value, string field) { if (value == null) ctx.Report($"{field} is not set"); }
        Need(TimeText, nameof(TimeText));
        Need(GameCompleteDialog, nameof(GameCompleteDialog));
        Need(GameFailDialog, nameof(GameFailDialog));
        Need(RewardText, nameof(RewardText));
        Need(pausedialouge, nameof(pausedialouge));
        Need(ControlsGroup, ControlsField);
        CheckMore(ctx);
    }

    protected virtual void CheckMore(SceneCheckContext ctx) { }
}
