using Busline.Services.Settings;
using Busline.TestSupport;

namespace Busline.Services.Tests;

/// <summary>A headless engine with the local ad networks and toast installed over an empty scene.</summary>
internal sealed class StandIns : LocalAdsHost
{
    public const string Unit = "ca-app-pub-1234567890123456/1000000001";

    public StandIns(Action<StandInSettings>? knobs = null, bool secondNetworkIds = true)
        : base(MakeSettings(knobs, secondNetworkIds), ("Empty", _ => { }))
    {
        Host.Load("Empty");
    }

    // the stand-in's own reward (its defaults), unless a test sets one
    public static AdSettings MakeSettings(Action<StandInSettings>? knobs = null, bool secondNetworkIds = true) =>
        TestAdSettings.Make(k =>
        {
            var defaults = new StandInSettings();
            (k.rewardAmount, k.rewardType) = (defaults.rewardAmount, defaults.rewardType);
            knobs?.Invoke(k);
        }, secondNetworkIds);
}
