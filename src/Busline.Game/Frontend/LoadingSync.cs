using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Timing;
using Busline.Game.Ads;
using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>
/// The splash: plays its sound, asks the ad manager for the ads the later screens want, and 4.5 s after it
/// starts loads the main menu in the background, whatever the ads are doing by then.
/// </summary>
public sealed class LoadingSync : Component, ISceneCheck
{
    public const float MenuAfterSeconds = 4.5f;

    protected override void OnFirstRun()
    {
        Engine.Audio.PlayObject(SoundNames.Splash);
        StartSequence(LoadingAsync());
        var ads = AdsPluginScript.instance;
        if (ads == null)
        {
            Log.Error("LoadingSync: there is no ad manager in the splash; no ads are requested.");
            return;
        }
        ads.RequestInterstitial();
        ads.CreateAndLoadRewardedAd();
        ads.RequestChartboost();
    }

    private IEnumerator LoadingAsync()
    {
        yield return Wait.Seconds(MenuAfterSeconds);
        Engine.Scenes.LoadInBackground(SceneNames.MainMenu);
    }

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.Splash);
        if (ctx.Engine.FindOfType<AdsPluginScript>() == null) ctx.Report("the splash needs the ad manager (AdsPluginScript)");
        if (ctx.Engine.Scenes.IndexOf(SceneNames.MainMenu) < 0) ctx.Report("MainMenu is not in the build list");
    }
}
