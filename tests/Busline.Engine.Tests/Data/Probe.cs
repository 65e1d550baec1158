/*
 * Serves the data tests as a component to load into and read back. Scene files address its public
 * fields by their exact names, and click bindings call its methods, whose effects are kept in Hits
 * and Seen.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Engine.Tests.Data;

/// <summary>A component with one member of every kind a scene file can set.</summary>
public sealed class Probe : Component
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool flag;
    public string label = "";
    public MeshShape shape;
    public Vector2 size2;
    public Vector3 size3;
    public Rgba tint;
    public SceneObject? target;
    public Transform? anchor;
    public UiText? text;
    public Component? anyComponent;
    /// <summary>
    /// The collections start out empty and not null, so tests can read them even when a scene
    /// leaves them out.
    /// </summary>
    public List<string> names = new();
    public int[] numbers = System.Array.Empty<int>();
    public List<SceneObject> objects = new();
    public Dictionary<string, string> words = new();
    public Dictionary<string, float> weights = new();
    public ClickBinding? binding;
    public int? maybe;

    public int Hits { get; private set; }
    public string Seen { get; private set; } = "";

    public void Hit() => Hits++;
    /// <summary>
    /// With Hit and Say this covers bindings with an int, no argument and a string; "many" does not
    /// fit here.
    /// </summary>
    public void HitBy(int n) => Hits += n;
    public void Say(string s) => Seen = s;
}
