using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Engine.Scenes;

/// <summary>
/// The shared screen transition: start a background load, show the panel, and move the progress bar every
/// frame until the load is done. It waits frame by frame, so it finishes at any time scale, 0 included.
/// When the load fails, the panel it showed goes away again and the screen stays usable.
/// </summary>
public static class LoadingPanel
{
    /// <summary>Starts the transition to a scene by name as a timed sequence of <paramref name="owner"/>.</summary>
    public static Sequence Start(Component owner, SceneObject? loading, UiProgressBar? slider, string sceneName) =>
        owner.StartSequence(Run(owner, loading, slider, () => owner.Engine.Scenes.LoadInBackground(sceneName)));

    /// <summary>Starts the transition to a scene by build index (restarts).</summary>
    public static Sequence Start(Component owner, SceneObject? loading, UiProgressBar? slider, int buildIndex) =>
        owner.StartSequence(Run(owner, loading, slider, () => owner.Engine.Scenes.LoadInBackground(buildIndex)));

    /// <summary>The sequence itself, for screens that name their own (LoadMainMenu, LoadRestart, ...).</summary>
    public static IEnumerator Run(Component owner, SceneObject? loading, UiProgressBar? slider, Func<SceneLoad> begin)
    {
        var load = begin();
        bool shown = loading != null && !loading.ActiveSelf;
        if (loading != null) loading.SetActive(true);
        else owner.Log.Error($"{owner}: loading panel is not set.");
        while (!load.IsDone)
        {
            if (slider != null) slider.value = load.Progress;
            yield return Wait.Frame;
        }
        // A load that failed (logged where it failed) leaves the screen as it was, usable, not behind a panel.
        if (load.Failed && shown && loading is { IsDestroyed: false }) loading.SetActive(false);
    }
}
