using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Scenes;
using Busline.Engine.Timing;
using Busline.Engine.UI;
using Busline.Game.Foundation;

namespace Busline.Game.Samples;

/// <summary>
/// The sample scene script: a delayed call by name writes the status line, a timed sequence counts
/// seconds, and the buttons play the click sound and change scene (through the loading panel, or directly).
/// </summary>
public sealed class ShowcaseScript : Component, ISceneCheck
{
    private const int MaxCount = 600;
    // kept, not made at every second: a sequence only reads how long a wait is
    private static readonly Wait OneSecond = Wait.Seconds(1f);
    private string[] _countTexts = System.Array.Empty<string>();

    public SceneObject? loading;
    public UiProgressBar? slider;
    public UiText? status;
    public UiText? counter;
    public string nextScene = "ShowcaseSecond";
    public string backScene = "Showcase";
    public float delayedMessageAfter = 1.5f;
    public string delayedMessage = "A delayed call arrived.";

    /// <summary>Seconds counted by the sequence so far.</summary>
    public int Counted { get; private set; }

    protected override void OnCreated()
    {
        _countTexts = new string[MaxCount + 1];
        for (int i = 0; i <= MaxCount; i++) _countTexts[i] = $"{i} s";
    }

    protected override void OnFirstRun()
    {
        if (status != null) status.text = "Waiting for a delayed call...";
        CallLater(nameof(ShowDelayed), delayedMessageAfter);
        StartSequence(CountSeconds());
    }

    private void ShowDelayed()
    {
        if (status != null) status.text = delayedMessage;
    }

    private IEnumerator CountSeconds()
    {
        while (Counted < MaxCount)
        {
            if (counter != null) counter.text = _countTexts[Counted];
            yield return OneSecond;
            Counted++;
        }
        if (counter != null) counter.text = _countTexts[MaxCount];
    }

    /// <summary>Button: to the next scene through the loading panel.</summary>
    public void LoadSecond()
    {
        Engine.Audio.PlayObject(SoundNames.ButtonClick);
        LoadingPanel.Start(this, loading, slider, nextScene);
    }

    /// <summary>Button: straight back, no panel.</summary>
    public void LoadBack()
    {
        Engine.Audio.PlayObject(SoundNames.ButtonClick);
        Engine.Scenes.Load(backScene);
    }

    public void Check(SceneCheckContext ctx)
    {
        ctx.RequireSoundObject(SoundNames.ButtonClick);
        ctx.RequireSet(status, nameof(status));
        if (loading != null && slider == null) ctx.Report("loading is set but slider is not");
        var build = ctx.Engine.Scenes;
        if (loading != null && build.IndexOf(nextScene) < 0) ctx.Report($"nextScene {nextScene} is not in the build list");
        if (loading == null && build.IndexOf(backScene) < 0) ctx.Report($"backScene {backScene} is not in the build list");
    }
}
