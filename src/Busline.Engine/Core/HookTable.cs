/*
 * Uses reflection to find which frame, GUI and physics hooks a component type overrides, and keeps
 * the answer per type, so that GameEngine.CompactLists adds a component only to the lists it has a
 * hook for.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Busline.Engine.Core;

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public bool Frame, FixedStep, AfterFrame, Gui, TriggerEnter, TriggerLeave, Collision;

    public static HookTable For(Type type) => Cache.GetOrAdd(type, Build);

    private static HookTable Build(Type type) => new()
    {
        Frame = Overrides(type, nameof(Component.OnFrame)),
        FixedStep = Overrides(type, nameof(Component.OnFixedStep)),
        AfterFrame = Overrides(type, nameof(Component.OnAfterFrame)),
        Gui = Overrides(type, nameof(Component.OnImmediateGui)),
        TriggerEnter = Overrides(type, nameof(Component.OnTriggerEnter)),
        TriggerLeave = Overrides(type, nameof(Component.OnTriggerLeave)),
        Collision = Overrides(type, nameof(Component.OnCollision)),
    };

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition test rejects a method that only hides the hook with new; the second
        // test rejects the inherited empty body. An override in an intermediate base class counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
