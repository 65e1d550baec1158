using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Foundation;
using Busline.Services;
using Busline.Services.GameServices;

namespace Busline.Game.Services;

/// <summary>
/// Game services from a screen of buttons: signs the player in when first run, and otherwise does what its
/// buttons ask: unlock one of the three achievements, post the fixed score, open the platform's achievements
/// and leaderboard screens, or switch to the services test scene. Stores nothing; the platform keeps what it
/// is told. The answers to the reports change nothing, as on the phone.
/// </summary>
public sealed class Manager : Component
{
    public const long FixedScore = 12345;

    /// <summary>Shows whether the player is signed in (optional).</summary>
    public UiText? status;

    private IGameServicesClient? _client;
    private bool _shownSignedIn;

    private IGameServicesClient Client => _client ??= LocalServices.GameServices(Engine);

    protected override void OnFirstRun()
    {
        Client.Authenticate(ok =>
        {
            if (IsDestroyed) return;
            Log.Info(ok ? "Login Success" : "Login Failed");
        });
        ShowStatus();
    }

    protected override void OnFrame()
    {
        if (status != null && _client != null && _client.IsSignedIn != _shownSignedIn) ShowStatus();
    }

    private void ShowStatus()
    {
        _shownSignedIn = Client.IsSignedIn;
        if (status != null) status.text = _shownSignedIn ? $"Signed in as {Client.PlayerName}" : "Not signed in";
    }

    public void SwitchScene() => Engine.Scenes.LoadInBackground(SceneNames.ServicesTest);

    public void ShowAchievement()
    {
        Log.Info("Achievements");
        Client.ShowAchievementsUI();
    }

    public void unlockachievment() => Unlock(0);
    public void unlockachievment1() => Unlock(1);
    public void unlockachievment2() => Unlock(2);

    public void ShowLeaderBoard() => Client.ShowLeaderboardUI();

    public void PostScore() => Client.ReportScore(FixedScore, Ids().LeaderboardId, _ => { });

    private void Unlock(int which)
    {
        var achievements = Ids().Achievements;
        if (which >= achievements.Count)
        {
            Log.Error($"Manager: the build settings have no achievement number {which + 1}.");
            return;
        }
        Client.ReportProgress(achievements[which].Id, 100.0, _ => { });
    }

    private GameServicesSettings Ids() => Client is LocalGameServices local ? local.Settings : GameServicesIds.Of(Engine);
}
