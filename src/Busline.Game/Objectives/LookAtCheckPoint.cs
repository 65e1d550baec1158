using Busline.Game.Foundation;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.LevelPlay;

namespace Busline.Game.Objectives;

/// <summary>
/// On the bus: counts the checkpoint gates it drives through (each one goes away on the first pass), and
/// leaves the level for "Game Over" when it reaches the route's end, a crash zone or a closed road.
/// </summary>
public sealed class LookAtCheckPoint : Component
{
    public const string CheckpointLogLine = "is triggerd";
    public const string GameOverLogLine = "okie";
    public const string LevelFailedLogLine = "levelFailed";

    public bool compl;
    public int levelPrefs;
    public Transform? activeCheckPoint;
    public int count;
    public bool check;
    public bool isGameCompleted;
    public static LookAtCheckPoint? instance;
    public float lerpspeed;

    // The bus waits hidden until the level's roster shows it, so this runs after the career controller has
    // stopped the time for its objective dialog; that controller owns the time scale while it is in the scene.
    protected override void OnFirstRun()
    {
        if (GameplayScript.instance is { IsDestroyed: false }) return;
        Clock.TimeScale = 1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Object.Tag)
        {
            case Tags.CheckPoint:
                other.Object.SetActive(false);
                Log.Info(CheckpointLogLine);
                count++;
                break;
            case Tags.EndPoint:
                compl = true;
                Leave(StopNames.Crash);
                Engine.Scenes.Load(SceneNames.GameOver);
                break;
            case Tags.GameOver:
                Log.Info(GameOverLogLine);
                Leave(StopNames.Crash);
                Engine.Scenes.LoadInBackground(SceneNames.GameOver);
                break;
            case Tags.LevelFailed:
                Log.Info(LevelFailedLogLine);
                Leave(StopNames.LevelFailedValue);
                Engine.Scenes.LoadInBackground(SceneNames.GameOver);
                break;
        }
    }

    private void Leave(string why)
    {
        Prefs.SetInt(PrefKeys.Earning, 0);
        Prefs.SetInt(PrefKeys.Time, 0);
        Prefs.SetString(PrefKeys.GameOver, why);
    }
}
