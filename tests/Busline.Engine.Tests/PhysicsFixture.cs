using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Physics;
using Busline.TestSupport;

namespace Busline.Engine.Tests;

/// <summary>Small physics scenes built in code; one frame is one fixed step.</summary>
internal static class PhysicsFixture
{
    public static HeadlessHost Host(Action<Scene> build) => CodeScenes.PhysicsHost("Physics", build);

    public static SceneObject Ground(Scene s, float size = 100f) => CodeScenes.Ground(s, size);

    public static SceneObject Box(Scene s, string name, Vector3 at, float mass = 1f, Vector3? size = null)
    {
        var o = s.Create(name);
        o.Transform.LocalPosition = at;
        o.Add<BoxCollider>().size = size ?? Vector3.One;
        o.Add<RigidBody>().mass = mass;
        return o;
    }

    public static SceneObject Trigger(Scene s, string name, Vector3 at, Vector3 size)
    {
        var o = s.Create(name);
        o.Transform.LocalPosition = at;
        var c = o.Add<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        o.Add<EventLog>();
        return o;
    }
}

/// <summary>Writes every physics event its object receives, in order.</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<CollisionInfo> Hits = new();
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerLeave(Collider other) => Lines.Add("leave " + other.Name);
    protected internal override void OnCollision(CollisionInfo c) { Lines.Add("hit " + c.Other.Name); Hits.Add(c); }
}
