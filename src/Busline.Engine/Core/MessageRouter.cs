/*
 * Calls a named operation at once on the components of one object, in list order, looking the name
 * up by component type in OperationTable. Components without it are skipped, and a failure is
 * reported to the engine so the rest still get the message.
 */
namespace Busline.Engine.Core;

/// <summary>Operation-by-name messages to every component of one object.</summary>
public sealed class MessageRouter
{
    private readonly GameEngine _engine;
    internal MessageRouter(GameEngine engine) { _engine = engine; }

    public void Send(SceneObject target, string operation)
    {
        bool any = false;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            var op = OperationTable.Resolve(c.GetType(), operation);
            if (op == null) continue;
            // Set before the call, so a receiver that throws still counts and no missing-receiver
            // error follows.
            any = true;
            _engine.InvokeOperation(c, operation, op);
        }
        if (!any) _engine.Log.Error($"Message {operation} sent to {target.Path} has no receiver.");
    }

    public void Send<T>(SceneObject target, string operation, T argument)
    {
        bool any = false;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            // The lookup uses the compile-time T, not the run-time type of the argument.
            var op = OperationTable.Resolve<T>(c.GetType(), operation);
            if (op == null) continue;
            any = true;
            try { op(c, argument); }
            catch (Exception ex) { _engine.ReportFailure(c, operation, ex); }
        }
        if (!any) _engine.Log.Error($"Message {operation} sent to {target.Path} has no receiver.");
    }
}
