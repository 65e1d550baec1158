/*
 * Turns compiled object plans into live scene objects a few at a time, so a load can be spread
 * over several steps. The constructor flattens the plan tree into one list, and RunStep builds a
 * slice of that list per call through Make and Assign. Steps must run in order from 0: a child
 * looks up its parent in _built, and the last step has SceneBuild resolve the references that
 * earlier steps deferred. Step 0 resets both shared stores, so a plan can be run again.
 */
using System.Reflection;
using Busline.Engine.Core;
using Busline.Engine.Scenes;

namespace Busline.Engine.Data;

/// <summary>
/// A checked scene file ready to build: each step makes a few objects (depth first, parents before children)
/// in the scene that is not running yet; the last step fills references and checks click bindings.
/// </summary>
public sealed class FileScenePlan : ScenePlan
{
    /// <summary>Objects made per build step.</summary>
    public const int ObjectsPerStep = 4;

    /// <summary>
    /// Parent is an index into this list and into _built, or -1 for a root; Flatten adds a parent
    /// before its children, so that index is lower than the child's.
    /// </summary>
    private readonly List<(ObjectPlan Plan, int Parent)> _flat = new();
    private SceneObject?[] _built = Array.Empty<SceneObject?>();
    private SceneBuild _build = new();

    public FileScenePlan(string name, IReadOnlyList<ObjectPlan> roots)
    {
        Name = name;
        foreach (var r in roots) Flatten(r, -1);
    }

    public override string Name { get; }
    public int ObjectCount => _flat.Count;
    /// <summary>
    /// Rounds up, then adds the finishing step: 5 objects give 8 / 4 + 1 = 3 steps, and an empty
    /// scene gives 3 / 4 + 1 = 1, where step 0 both resets and finishes.
    /// </summary>
    public override int StepCount => (_flat.Count + ObjectsPerStep - 1) / ObjectsPerStep + 1;

    private void Flatten(ObjectPlan plan, int parent)
    {
        int me = _flat.Count;
        _flat.Add((plan, parent));
        foreach (var c in plan.Children) Flatten(c, me);
    }

    public override void RunStep(int index, Scene target)
    {
        if (index == 0)
        {
            _built = new SceneObject?[_flat.Count];
            _build = new SceneBuild();
        }
        if (index == StepCount - 1)
        {
            _build.Complete(target);
            return;
        }
        int end = Math.Min(_flat.Count, (index + 1) * ObjectsPerStep);
        for (int i = index * ObjectsPerStep; i < end; i++) _built[i] = Make(_flat[i].Plan, _flat[i].Parent, target);
    }

    private SceneObject Make(ObjectPlan plan, int parent, Scene target)
    {
        var obj = new SceneObject(plan.Name) { Tag = plan.Tag };
        if (parent < 0) target.Add(obj);
        else obj.Transform.SetParent(_built[parent]!.Transform, keepWorld: false);
        obj.Transform.LocalPosition = plan.Position;
        obj.Transform.LocalEulerAngles = plan.Rotation;
        obj.Transform.LocalScale = plan.Scale;
        if (!plan.Active) obj.SetActive(false);
        foreach (var cp in plan.Components)
        {
            Component component;
            try { component = (Component)Activator.CreateInstance(cp.Type)!; }
            catch (TargetInvocationException ex)
            {
                throw new SceneDataException(cp.Where, plan.Path, $"{cp.Type.Name} could not be created: {ex.InnerException?.Message ?? ex.Message}");
            }
            obj.Add(component);
            // Plain fields first, then properties, so a property that clamps to a bound sees the bound.
            Assign(component, cp, plan, properties: false);
            Assign(component, cp, plan, properties: true);
        }
        return obj;
    }

    private void Assign(Component component, ComponentPlan cp, ObjectPlan plan, bool properties)
    {
        foreach (var f in cp.Fields)
        {
            if (f.Member.IsProperty != properties) continue;
            var member = f.Member;
            // A reference yields null here and defers the callback, so the member is set to null
            // now and to its target in the last step.
            var value = f.Value.Make(_build, component.Object, v => member.Set(component, v));
            try { member.Set(component, value); }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException)
            {
                var inner = (ex as TargetInvocationException)?.InnerException ?? ex;
                throw new SceneDataException(f.Value.Where, plan.Path, $"{cp.Type.Name}.{member.Name} refused the value: {inner.Message}");
            }
        }
    }
}
