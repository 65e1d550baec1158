namespace Busline.Services.Settings;

/// <summary>
/// Knobs of the local ad networks: how long a load takes, how often it fills, what a failure says and
/// how long a rewarded video runs. Times are unscaled seconds, since ads run while the game is paused.
/// </summary>
public sealed class StandInSettings
{
    public float loadDelaySeconds = 1f;
    /// <summary>Chance 0..1 that a load fills.</summary>
    public float fillRate = 1f;
    public string failureMessage = "No fill.";
    public float rewardedVideoSeconds = 5f;
    public double rewardAmount = 1;
    public string rewardType = "Reward";
    /// <summary>How long the second network takes to start its session.</summary>
    public float interstitialNetworkStartSeconds = 1f;
    /// <summary>Chance 0..1 that the second network fails to record a click.</summary>
    public float clickRecordFailureRate;
    /// <summary>The second network pauses each click for a confirmation (an age gate) before it counts.</summary>
    public bool confirmClicks;
    /// <summary>How long the long toast stays up.</summary>
    public float longToastSeconds = 3.5f;
    /// <summary>Seed of the fill-rate dice, so runs repeat.</summary>
    public int seed = 1;
}
