using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Models;

namespace Busline.Engine.Rendering;

/// <summary>
/// A shape drawn at its object's transform: a box, sphere, cylinder, capsule, plane, wedge (a ramp rising
/// along +Z) or a model file from content/models. <see cref="size"/> is in metres before the object's scale;
/// for a model it scales the model as modelled (1, 1, 1 keeps it). A model renderer draws the whole file,
/// or with <see cref="node"/> set only that node and everything below it, at this object's transform: the
/// file's own placement of the node is taken out, so a wheel node turns about its own hub.
/// Objects marked static never move and are batched by the renderer.
/// </summary>
public sealed class MeshRenderer : Component, ISceneCheck
{
    public MeshShape shape = MeshShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Rgba color = Rgba.Grey;
    /// <summary>The model file, a path under content/models such as "buses/CityBus.glb".</summary>
    public string model = "";
    /// <summary>The node of the model file to draw with its subtree; empty draws the whole file.</summary>
    public string node = "";
    public bool isStatic;
    /// <summary>Lit by the sun (false for glowing things such as lamps and signs).</summary>
    public bool lit = true;

    /// <summary>Where the shown set keeps this renderer while it is on.</summary>
    internal ShownSet.Entry? ShownEntry;

    /// <summary>
    /// The bounds of what this renderer draws in its object's own frame (before the object's scale), read from
    /// the model file for a model; null for a model that cannot be read or lacks the node.
    /// </summary>
    public BoundingBox? LocalBounds(ModelCatalogue models)
    {
        if (shape != MeshShape.Model) return new BoundingBox(offset - size * 0.5f, offset + size * 0.5f);
        var file = models.Get(model, out _);
        var b = file?.GameBounds(node);
        if (b is not { } box) return null;
        // Scaled by the size (a negative size mirrors), then moved by the offset.
        return box.Transformed(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset));
    }

    public void Check(SceneCheckContext ctx)
    {
        if (shape != MeshShape.Model) return;
        var file = ModelCatalogue.Of(ctx.Engine).Get(model, out var error);
        if (file == null)
        {
            ctx.Report($"model {(model.Length == 0 ? "(none)" : model)} {error}");
            return;
        }
        if (node.Length > 0 && file.FindNode(node) == null)
            ctx.Report($"model {model} has no node {node} (its nodes: {file.NodeList()})");
        else if (file.Parts.Count == 0)
            ctx.Report($"model {model} draws nothing (no triangles)");
        else if (node.Length > 0 && file.FindNode(node)!.SubtreeParts.Length == 0)
            ctx.Report($"model {model}: node {node} draws nothing (no triangles at or below it)");
    }
}
