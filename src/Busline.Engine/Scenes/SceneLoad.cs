namespace Busline.Engine.Scenes;

/// <summary>A background scene load: progress 0..1 and done, polled once a frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, int buildIndex, ScenePlan? plan)
    {
        SceneName = name;
        BuildIndex = buildIndex;
        Plan = plan;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }
    internal ScenePlan? Plan { get; }
    internal Core.Scene? Staging;
    internal int StepsDone;

    /// <summary>0..1; reaches 1 when done.</summary>
    public float Progress { get; internal set; }
    /// <summary>True once the load has finished, or failed (then <see cref="Error"/> says why).</summary>
    public bool IsDone { get; internal set; }
    public bool Failed => Error != null;
    public string? Error { get; internal set; }
}
