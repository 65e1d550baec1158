using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.Frontend;

/// <summary>The splash's progress look: a bar that fills over the splash's wait and a title that fades in.</summary>
public sealed class SplashProgressLook : Component
{
    public UiImage? bar;
    public UiCanvasGroup? title;
    public float seconds = LoadingSync.MenuAfterSeconds;
    public float fadeInSeconds = 0.8f;

    private float _time;

    protected override void OnFirstRun() => Show();

    protected override void OnFrame()
    {
        _time += Clock.FrameDeltaTime;
        Show();
    }

    private void Show()
    {
        if (bar != null) bar.fillAmount = seconds > 0f ? _time / seconds : 1f;
        if (title != null) title.alpha = fadeInSeconds > 0f ? _time / fadeInSeconds : 1f;
    }
}
