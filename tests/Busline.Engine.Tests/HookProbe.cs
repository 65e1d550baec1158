/*
 * Turns hook calls into "label.hook" strings, and offers plain methods and an endless sequence
 * that tests can hand to delayed calls, click bindings and StartSequence.
 */
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Engine.Tests;

/// <summary>Writes every hook it receives into a shared journal, so tests can read the order back.</summary>
internal sealed class HookProbe : Component
{
    /// <summary>
    /// Each probe starts with its own list. Tests assign one list to several probes to see their
    /// relative order, so the field must stay replaceable.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstRun() => Note("firstrun");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnImmediateGui(ImmediateGui gui) => Note("gui");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnTriggerEnter(Collider other) => Note("trigger");

    public void Delayed() => Note("delayed");
    public void Clicked() => Note("click");
    public void Poke(float v) => Note($"poke {v}");

    public IEnumerator<Wait?> Seq()
    {
        // Never ends by itself: it notes once when started and once more after every frame wait.
        while (true)
        {
            Note("seq");
            yield return Wait.Frame;
        }
    }
}
