using Busline.Engine.Audio;
using Busline.Engine.Core;

namespace Busline.Game.Effects;

/// <summary>
/// People talking while they wait: a looped murmur heard from where they stand, louder the more of the
/// watched people are still there (a stop falls quiet as its passengers board).
/// </summary>
public sealed class CrowdMurmur : Component
{
    public SoundSource? murmur;
    /// <summary>The waiting people; empty means the murmur just plays at full.</summary>
    public SceneObject[] people = Array.Empty<SceneObject>();
    public float volume = 0.6f;

    protected override void OnEnabled()
    {
        murmur ??= Get<SoundSource>();
        if (murmur == null) return;
        murmur.loop = true;
        murmur.spatial = true;
        murmur.volume = Level();
        murmur.Play();
    }

    protected override void OnDisabled() => murmur?.Stop();

    protected override void OnFrame()
    {
        if (murmur != null) murmur.volume = Level();
    }

    private float Level()
    {
        if (people.Length == 0) return volume;
        int waiting = 0;
        for (int i = 0; i < people.Length; i++) if (people[i] is { IsDestroyed: false, ActiveInHierarchy: true }) waiting++;
        // a few people are already a murmur; a crowd is only a little louder
        return waiting == 0 ? 0f : volume * MathF.Min(1f, 0.45f + 0.18f * waiting);
    }
}
