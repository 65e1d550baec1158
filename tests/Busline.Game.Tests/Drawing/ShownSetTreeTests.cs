/*
 * Compares the sets of drawn renderers, flares and bursts that the engine keeps up to date with
 * sets found afresh by walking the object tree. One listener follows the still renderers through
 * the whole test, while moving renderers, flares and bursts are read from the engine at each
 * comparison. The test loads a level, plays it, then switches off, destroys and restores objects,
 * and calls Agrees after each stage.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;
using Busline.TestSupport;

namespace Busline.Game.Tests.Drawing;

/// <summary>
/// The engine's set of what is drawn, kept up as things switch on and off, agrees with a walk of the whole
/// tree on real levels: after loading, after play, and after objects are switched off, on and destroyed.
/// </summary>
public class ShownSetTreeTests : GameTestBase
{
    /// <summary>
    /// Asserting on Add and Remove makes joins and leaves alternate for each renderer; a repeated
    /// call fails at once, even if the final set would have come out right.
    /// </summary>
    private sealed class Still : IStillListener
    {
        public readonly HashSet<MeshRenderer> Set = new();
        public void StillJoined(MeshRenderer r) => Assert.True(Set.Add(r), $"{r} joined twice");
        public void StillLeft(MeshRenderer r) => Assert.True(Set.Remove(r), $"{r} left without joining");
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("LevelStunt15")]
    [InlineData("TestTrack")]
    [InlineData("BusSelection")]
    public void What_is_drawn_is_what_a_walk_of_the_tree_finds(string scene)
    {
        var host = Headless();
        host.Load(scene);
        host.Step();
        var still = new Still();
        // Listening starts after the level has loaded and run a frame, so the first comparison
        // also needs renderers that were already still to reach a late listener.
        host.Engine.Shown.Listen(still);
        Agrees(host, still, "after loading");

        // The result is ignored, so a scene without a START button simply runs on.
        host.TryClick("\"START\"");
        host.Step(300);
        Agrees(host, still, "after five seconds of play");

        // switch every seventh object off, destroy every eleventh, then switch them back on
        var all = new List<SceneObject>();
        // The list is complete before anything is switched or destroyed, so the changes cannot
        // disturb the gathering.
        foreach (var root in host.Engine.ActiveScene.Roots) Gather(root, all);
        var off = new List<SceneObject>();
        for (int i = 0; i < all.Count; i++)
        {
            // Destroying comes first: index 38 fits both patterns (38 % 11 = 5, 38 % 7 = 3) and is
            // only destroyed. Objects already inactive are not recorded, so the later step does
            // not switch on what the level had off.
            if (i % 11 == 5) all[i].Destroy();
            else if (i % 7 == 3 && all[i].ActiveSelf) { all[i].SetActive(false); off.Add(all[i]); }
        }
        host.Step();
        Agrees(host, still, "after switching off and destroying");
        // An object switched off may sit under one that was destroyed, hence the check.
        foreach (var o in off) if (!o.IsDestroyed) o.SetActive(true);
        host.Step(60);
        Agrees(host, still, "after switching back on");
    }

    private static void Gather(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Gather(o.Transform.Child(i).Object, into);
    }

    private static void Agrees(HeadlessHost host, Still still, string when)
    {
        var shown = host.Engine.Shown;
        shown.Sync();
        var walkStill = new HashSet<MeshRenderer>();
        var walkMoving = new HashSet<MeshRenderer>();
        var flares = new HashSet<LensFlare>();
        var bursts = new HashSet<ParticleBurst>();
        foreach (var root in host.Engine.ActiveScene.Roots) Walk(root, false, walkStill, walkMoving, flares, bursts);
        foreach (var root in host.Engine.Persistent.Roots) Walk(root, false, walkStill, walkMoving, flares, bursts);

        var moving = new HashSet<MeshRenderer>(shown.Moving);
        // A still renderer that code moved three times is drawn as a moving one: either set may hold it.
        walkStill.ExceptWith(moving);
        var missing = walkStill.Except(still.Set).Concat(walkMoving.Except(moving)).Select(r => r.ToString()).ToList();
        var extra = still.Set.Except(walkStill).Concat(moving.Except(walkMoving).Except(walkStill)).Select(r => r.ToString()).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"{when}: missing {string.Join(", ", missing.Take(5))}; extra {string.Join(", ", extra.Take(5))}");
        // Without this, an empty level would pass, as empty sets agree with each other.
        Assert.True(walkStill.Count + walkMoving.Count > 0, $"{when}: the walk found nothing drawn");
        Assert.True(flares.SetEquals(shown.Flares), $"{when}: flares differ");
        Assert.True(bursts.SetEquals(shown.Bursts), $"{when}: bursts differ");
    }

    private static void Walk(SceneObject o, bool underAnimator, HashSet<MeshRenderer> still, HashSet<MeshRenderer> moving,
        HashSet<LensFlare> flares, HashSet<ParticleBurst> bursts)
    {
        // Returning here leaves out the whole subtree: a child that is itself active is not drawn
        // under an inactive parent.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        bool lamp = o.Components.Any(c => c is LensFlare && !c.IsDestroyed);
        bool animator = false;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            // Noted before the Enabled test, so a disabled animator counts too. It affects only
            // the children: a static mesh beside the animator is still, one on a limb below it is
            // moving.
            if (c is PoseAnimator) animator = true;
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r: (r.isStatic && !lamp && !underAnimator ? still : moving).Add(r); break;
                case LensFlare f: flares.Add(f); break;
                case ParticleBurst b: bursts.Add(b); break;
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
            Walk(o.Transform.Child(i).Object, underAnimator || animator, still, moving, flares, bursts);
    }
}
