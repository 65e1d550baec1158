using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Engine.Data;

/// <summary>What one build of a scene plan has left for its last step: references and click bindings.</summary>
public sealed class SceneBuild
{
    private readonly List<(ReferenceValue Reference, SceneObject Holder, Action<object?> Assign)> _references = new();
    private readonly List<(ClickBinding Binding, SourceSpot Where, string ObjectPath)> _bindings = new();

    public void Defer(ReferenceValue reference, SceneObject holder, Action<object?> assign) =>
        _references.Add((reference, holder, assign));

    public void CheckBinding(ClickBinding binding, SourceSpot where, string objectPath) =>
        _bindings.Add((binding, where, objectPath));

    /// <summary>Fills every reference, then checks that every click binding can be called.</summary>
    public void Complete(Scene scene)
    {
        foreach (var (reference, holder, assign) in _references)
        {
            var value = reference.Resolve(scene, holder, out var problem);
            if (problem != null) throw new SceneDataException(reference.Where, reference.ObjectPath, problem);
            assign(value);
        }
        foreach (var (binding, where, path) in _bindings)
        {
            var problem = binding.Problem();
            if (problem != null) throw new SceneDataException(where, path, problem);
        }
        _references.Clear();
        _bindings.Clear();
    }
}
