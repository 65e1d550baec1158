using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;

namespace Busline.TestSupport;

/// <summary>Pieces of scenes built in code, shared by the engine, kit and game tests.</summary>
public static class CodeScenes
{
    /// <summary>A headless host over one scene built in code, loaded; one frame is one fixed step of 0.02 s.</summary>
    public static HeadlessHost PhysicsHost(string name, Action<Scene> build, float frameTime = 0.02f)
    {
        var host = HeadlessHost.ForCode((name, build));
        host.FrameTime = frameTime;
        host.Load(name);
        return host;
    }

    /// <summary>A flat box of ground, its top at height 0, <paramref name="size"/> metres square.</summary>
    public static SceneObject Ground(Scene s, float size = 100f)
    {
        var g = s.Create("Ground");
        g.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        g.Add<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>A new child object at a local position.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, keepWorld: false);
        c.Transform.LocalPosition = at;
        return c;
    }
}
