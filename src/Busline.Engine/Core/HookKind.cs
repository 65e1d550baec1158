/*
 * Names the component hooks; GameEngine.RunHook dispatches only Created, Enabled, Disabled and
 * Destroyed.
 */
namespace Busline.Engine.Core;

public enum HookKind
{
    Created, Enabled, Disabled, FirstRun, Frame, FixedStep, AfterFrame,
    TriggerEnter, TriggerLeave, Collision, ImmediateGui, Destroyed,
}
