namespace Busline.Services.GameServices;

/// <summary>One achievement of this build: its identifier and what the screens call it.</summary>
public sealed record AchievementInfo(string Id, string Title, string Description);

/// <summary>A name and score the stand-in's leaderboard starts with, so the board is not empty on a new profile.</summary>
public sealed record LeaderboardSeed(string Name, long Score);

/// <summary>How the local sign-in answers: the player is asked, or it always succeeds or always fails.</summary>
public enum SignInMode { Ask, Succeed, Fail }

/// <summary>The "gameServices" section of the build settings.</summary>
public sealed class GameServicesSettings
{
    public IReadOnlyList<AchievementInfo> Achievements { get; init; } = Array.Empty<AchievementInfo>();
    public string LeaderboardId { get; init; } = "";
    public string LeaderboardTitle { get; init; } = "Leaderboard";
    public IReadOnlyList<LeaderboardSeed> LeaderboardSeeds { get; init; } = Array.Empty<LeaderboardSeed>();
    public string PlayerName { get; init; } = "Driver";
    public SignInMode SignIn { get; init; } = SignInMode.Ask;
    /// <summary>Unscaled seconds before an answer comes back, as a platform's round trip would take.</summary>
    public float AnswerSeconds { get; init; } = 0.6f;
    public List<string> Problems { get; } = new();
}
