using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Game.Objectives;

namespace Busline.Game.LevelPlay;

/// <summary>
/// The stunt level's controller: the career controller's twin with a score against the level's target,
/// paid and unlocked on the free-mode keys; a level that fails by the clock freezes behind its dialog.
/// </summary>
public sealed class GameplayFreeModeScript : LevelController
{
    /// <summary>The level has ended, either way.</summary>
    public static bool isGameComplete;
    /// <summary>The controller of the running stunt level.</summary>
    public static GameplayFreeModeScript? instance;

    /// <summary>The objective dialog was confirmed (this level's own flag: every new level starts without it).</summary>
    public bool isGameStarted;
    /// <summary>The on-screen driving controls.</summary>
    public SceneObject? ControlsBtn;
    /// <summary>The score the level asks for at the finish.</summary>
    public int scoress;
    public UiText? obtainedscore;
    public UiText? totalscore;

    private int _shownScore = int.MinValue;

    protected override GameMode Family => GameMode.Free;
    protected override SceneObject? ControlsGroup => ControlsBtn;
    protected override string ControlsField => nameof(ControlsBtn);
    protected override bool Started => isGameStarted;
    protected override bool Complete { get => isGameComplete; set => isGameComplete = value; }

    protected override void OnCreated()
    {
        instance = this;
        LevelScene.SetActive(this, ControlsBtn, false, nameof(ControlsBtn));
    }

    protected override void OnFirstRun()
    {
        if (totalscore != null) totalscore.text = "/" + scoress.ToString(CultureInfo.InvariantCulture);
        else Log.Error($"{this}: {nameof(totalscore)} is not set; the target is not shown.");
        isGameStarted = false;
        isGameComplete = false;
        StartWaiting();
    }

    protected override void OnFrame()
    {
        ShowScore();
        CountDown();
    }

    /// <summary>The score counter's points, rewritten only when they change.</summary>
    private void ShowScore()
    {
        var points = GetPoints.instance;
        int score = points != null && !points.IsDestroyed ? points.score : 0;
        if (score == _shownScore || obtainedscore == null) return;
        _shownScore = score;
        obtainedscore.text = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The objective dialog was confirmed: the clock starts.</summary>
    public void StartLevel() => isGameStarted = true;

    protected override void CheckMore(Busline.Engine.Data.SceneCheckContext ctx)
    {
        if (obtainedscore == null) ctx.Report($"{nameof(obtainedscore)} is not set");
        if (totalscore == null) ctx.Report($"{nameof(totalscore)} is not set");
    }

    protected override void OnFailShown() => Clock.TimeScale = 0f;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
