using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Models;
using Busline.Engine.Rendering;

namespace Busline.Engine.Physics;

/// <summary>
/// Sizes the box collider on its object to the bounds of what the nearest mesh renderer at or above it draws
/// (for a model, the whole file or the renderer's node, read from the file), so a level author need not
/// measure a building to give it walls. Runs once, when the object is created.
/// </summary>
public sealed class ColliderFromModel : Component, ISceneCheck
{
    /// <summary>Added to each side (metres, in the collider's axes); negative shrinks.</summary>
    public float padding;

    protected internal override void OnCreated() => Fit(log: true);

    /// <summary>Fits the box; false when there is no box, no model renderer or the model cannot be read.</summary>
    public bool Fit(bool log)
    {
        var box = Object.Get<BoxCollider>();
        var renderer = Object.FindInParents<MeshRenderer>();
        var bounds = box == null || renderer == null ? null : renderer.LocalBounds(ModelCatalogue.Of(Engine));
        if (box == null || renderer == null || bounds is not { } b)
        {
            if (log) Log.Error($"{Object.Path}: ColliderFromModel {Problem(box, renderer)}; the collider keeps its size.");
            return false;
        }
        // From the renderer's frame to this object's (they are the same object, or this one sits below it).
        Matrix4x4.Invert(Transform.WorldMatrix, out var toHere);
        var here = b.Transformed(renderer.Transform.WorldMatrix * toHere);
        box.size = Vector3.Max(here.Size + new Vector3(2f * padding), new Vector3(0.01f));
        box.center = here.Centre;
        box.Rebuild();
        return true;
    }

    private string Problem(BoxCollider? box, MeshRenderer? renderer)
    {
        if (box == null) return "needs a BoxCollider on its object";
        if (renderer == null) return "finds no MeshRenderer on its object or above it";
        return $"cannot read the bounds of model {renderer.model}{(renderer.node.Length > 0 ? " node " + renderer.node : "")}";
    }

    public void Check(SceneCheckContext ctx)
    {
        var box = Object.Get<BoxCollider>();
        var renderer = Object.FindInParents<MeshRenderer>();
        if (box == null || renderer == null || renderer.LocalBounds(ModelCatalogue.Of(ctx.Engine)) == null)
            ctx.Report($"ColliderFromModel {Problem(box, renderer)}");
    }
}
