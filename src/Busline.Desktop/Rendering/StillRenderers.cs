using Busline.Engine.Rendering;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Hands the still renderers the shown set tells of to the batches that bake them: model files to the
/// model batch, shapes to the shape batch, each at its world matrix in drawing space as it joins (a move is
/// a leave and a join, so the batches rebake only the cells it touches).
/// </summary>
public sealed class StillRenderers(StaticBatch shapes, StaticModelBatch models) : IStillListener
{
    // A renderer's kind is kept from when it joined: it must leave the batch it went into.
    private readonly Dictionary<MeshRenderer, bool> _isModel = new(ReferenceEqualityComparer.Instance);

    public void StillJoined(MeshRenderer renderer)
    {
        bool model = renderer.shape == MeshShape.Model;
        if (_isModel.TryGetValue(renderer, out bool was) && was != model) Leave(renderer, was);
        _isModel[renderer] = model;
        var world = renderer.Transform.WorldMatrix * ColourMath.Mirror;
        if (model) models.Add(renderer, world);
        else shapes.Add(renderer, world);
    }

    public void StillLeft(MeshRenderer renderer)
    {
        if (_isModel.Remove(renderer, out bool model)) Leave(renderer, model);
    }

    /// <summary>Lets go of every renderer (another engine is drawn from now on).</summary>
    public void Clear()
    {
        foreach (var (r, model) in _isModel) Leave(r, model);
        _isModel.Clear();
    }

    private void Leave(MeshRenderer r, bool model)
    {
        if (model) models.Remove(r);
        else shapes.Remove(r);
    }
}
