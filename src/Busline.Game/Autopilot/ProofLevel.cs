using Busline.Engine.Hosting;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;

namespace Busline.Game.Autopilot;

/// <summary>A level of one mode loaded from a fresh store with one bus chosen, as the proofs drive it.</summary>
internal static class ProofLevel
{
    public const float FrameTime = 1f / 60f;

    /// <param name="more">Further keys to store before the load (a career drive makes its level the highest unlocked).</param>
    public static HeadlessHost Start(GameMode mode, int level, int bus, string? contentRoot, Action<PreferenceStore>? more = null)
    {
        var host = GameBoot.Headless(new MemoryPreferenceBackend(), contentRoot);
        host.FrameTime = FrameTime;
        host.Prefs.SetInt(PrefKeys.SelectedMode, (int)mode);
        host.Prefs.SetInt(PrefKeys.SelectedBus, bus);
        host.Prefs.SetInt(PrefKeys.CurrentLevelKey(mode)!, level);
        more?.Invoke(host.Prefs);
        host.Load(SceneNames.Level(mode, level)!);
        host.Step();
        return host;
    }
}
