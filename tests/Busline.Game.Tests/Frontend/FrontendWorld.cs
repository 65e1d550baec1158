using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Platform;
using Busline.Game.Ads;
using Busline.Game.Foundation;
using Busline.Game.Frontend;
using Busline.Services;
using Busline.Services.Ads;

namespace Busline.Game.Tests.Frontend;

/// <summary>
/// The real content headless (booted as the game boots, class-wide state reset), a page opener that records
/// what it was asked to open, and the local ad networks. Buttons are pressed through the pointer.
/// </summary>
internal sealed class FrontendWorld : IDisposable
{
    public FrontendWorld()
    {
        Host = GameBoot.Headless();
        Pages = new RecordingOpener();
        Host.Engine.AddService<IPageOpener>(Pages);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public RecordingOpener Pages { get; }
    public LocalMobileAds Ads => Engine.Service<LocalMobileAds>()!;
    public string Scene => Host.Scene.Name;

    public FrontendWorld Load(string scene)
    {
        Host.Load(scene);
        Host.Step();
        return this;
    }

    /// <summary>Presses and releases the real pointer on the middle of a widget.</summary>
    public void Press(string path)
    {
        var obj = Host.Find(path);
        Assert.True(obj.ActiveInHierarchy, $"{path} is not on screen");
        Assert.Null(Engine.Ui.ClickProblem(obj));
        Host.Tap(Engine.Ui.CenterOf(obj));
    }

    public bool Active(string path) => Host.Find(path).ActiveInHierarchy;

    public int Int(string key, int fallback = -999) => Engine.Prefs.GetInt(key, fallback);

    public bool ClickSounded() => Engine.FindObject(SoundNames.ButtonClick)!.Get<SoundSource>()!.IsPlaying;

    public GamePages PagesSet => GamePages.Current(Engine);

    /// <summary>Steps until the running scene is <paramref name="scene"/>; false after the frame budget.</summary>
    public bool ReachScene(string scene, int frames = 600) => Host.StepUntil(() => Scene == scene, frames);

    public void TapAdClose()
    {
        Assert.True(LocalServices.TryFindOverlayButton(Engine, FullScreenAdView.CloseLabel, out var close), "no full-screen ad on screen");
        Host.Tap(close.Center);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    public sealed class RecordingOpener : IPageOpener
    {
        public List<Uri> Opened { get; } = new();
        public void Open(Uri page) => Opened.Add(page);
    }
}
