using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// Boolean parameters that choose a pose: the first parameter that is true and has a pose in
/// <see cref="poses"/> wins ("walk" → "Walk"); otherwise <see cref="idlePose"/>. The drawing animates the pose.
/// </summary>
public sealed class PoseAnimator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public Dictionary<string, string> poses = new(StringComparer.Ordinal);
    public string idlePose = "Idle";
    public float speed = 1f;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public string CurrentPose
    {
        get
        {
            foreach (var (param, pose) in poses)
                if (GetBool(param)) return pose;
            return idlePose;
        }
    }
}
