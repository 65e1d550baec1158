namespace Busline.Services.GameServices;

/// <summary>
/// The game-services platform as the game uses it: sign-in of the local player, achievement progress, scores
/// and the platform's own achievements and leaderboard screens. Answers come back later, on the main thread.
/// </summary>
public interface IGameServicesClient
{
    bool IsSignedIn { get; }
    string PlayerName { get; }
    void Authenticate(Action<bool> done);
    void ReportProgress(string achievementId, double percent, Action<bool> done);
    void ReportScore(long score, string leaderboardId, Action<bool> done);
    void ShowAchievementsUI();
    void ShowLeaderboardUI();
}
