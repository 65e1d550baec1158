namespace Busline.Engine.Core;

/// <summary>A world-wide system that advances with the fixed step (physics), after the fixed-step hooks.</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
    /// <summary>Dispatches the events of the step just taken (triggers, collisions).</summary>
    void DispatchEvents();
}
