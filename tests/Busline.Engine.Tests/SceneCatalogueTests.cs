/*
 * Checks how the engine swaps scenes: direct loads at the end of a frame, loads at once through
 * the host, background loads spread over frames, restarts, and loads that fail. Each test builds
 * small scenes in code, asks for a load, steps the host and then looks at the running scene, its
 * objects and the log. The Keeper component shares static fields between tests, so tests that rely
 * on its instance clear it before they build a host.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;

namespace Busline.Engine.Tests;

/// <summary>
/// Keeper's static fields are shared by the whole test process, so this class joins a collection
/// that does not run in parallel with others.
/// </summary>
[Collection("EngineStatics")]
public class SceneCatalogueTests
{
    private sealed class Loader : Component
    {
        public string? Target;
        public int FramesAfterLoad;
        public bool Asked;
        /// <summary>
        /// The count comes before the request, so the asking frame itself is not counted and
        /// FramesAfterLoad rises only if the loader gets another frame.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Asked) FramesAfterLoad++;
            if (Target != null && !Asked) { Engine.Scenes.Load(Target); Asked = true; }
        }
    }

    private sealed class Keeper : Component
    {
        public static Keeper? instance;
        public static int Runs; // first runs and frames of every copy
        protected internal override void OnFirstRun() => Runs++;
        protected internal override void OnFrame() => Runs++;
        /// <summary>
        /// The first copy claims the static field and is kept across loads. A later copy finds the
        /// field taken, destroys its own object and returns before it can overwrite the field.
        /// </summary>
        protected internal override void OnCreated()
        {
            if (instance != null && instance != this) { Object.Destroy(); return; }
            instance = this;
            Engine.KeepAcrossLoads(Object);
        }
    }

    /// <summary>
    /// A and B both hold a "Keep" object, so going from A to B makes a second Keeper; C has none,
    /// so a "Keep" found there must have been carried over.
    /// </summary>
    private static HeadlessHost ThreeScenes() => HeadlessHost.ForCode(
        ("A", s => { s.Create("InA").Add<Loader>(); s.Create("Keep").Add<Keeper>(); }),
        ("B", s => { s.Create("InB"); s.Create("Keep").Add<Keeper>(); }),
        ("C", s => s.Create("InC")));

    [Fact]
    public void ADirectLoadHappensAtTheEndOfTheFrame()
    {
        // A Keeper left here by an earlier test would make the new one destroy itself.
        Keeper.instance = null;
        using var host = ThreeScenes();
        host.Load("A");
        var loader = host.Engine.FindOfType<Loader>()!;
        loader.Target = "B";
        host.Step();
        // the frame in which the load was asked finished in A; B replaced it at its end
        Assert.Equal("B", host.Scene.Name);
        // The component is still readable as a plain C# object after its scene is gone.
        Assert.Equal(0, loader.FramesAfterLoad);
        Assert.True(loader.IsDestroyed);
        Assert.Equal(1, host.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void KeptObjectsSurviveLoadsAndASecondCopyRemovesItself()
    {
        Keeper.instance = null;
        using var host = ThreeScenes();
        host.Load("A");
        var first = Keeper.instance!;
        host.Engine.Scenes.Load("B");
        host.Step();
        // B was built at the end of the last step, so a surviving second copy would have its first
        // run and first frame in the next one. That would make 3 runs; the kept copy alone makes
        // 1.
        Keeper.Runs = 0;
        host.Step();
        Assert.Equal(1, Keeper.Runs); // the copy that removed itself never ran
        Assert.Same(first, Keeper.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(host.Engine.FindAllOfType<Keeper>());
        host.Engine.Scenes.Load("C");
        host.Step();
        Assert.NotNull(host.Engine.FindObject("Keep"));
        Assert.Null(host.Engine.FindObject("InA"));
    }

    [Fact]
    public void StaticsOutliveTheirScene()
    {
        Keeper.instance = null;
        using var host = HeadlessHost.ForCode(("A", s => s.Create("K").Add<Keeper>()), ("C", s => s.Create("InC")));
        host.Load("A");
        var k = Keeper.instance;
        host.Engine.Scenes.Load("C");
        host.Step();
        Assert.Same(k, Keeper.instance); // the class-wide field keeps whatever the last scene set
    }

    [Fact]
    public void RestartReloadsTheRunningSceneByIndex()
    {
        using var host = ThreeScenes();
        host.Load("B");
        var before = host.Engine.FindObject("InB");
        host.Engine.Scenes.Restart();
        host.Step();
        Assert.Equal("B", host.Scene.Name);
        var after = host.Engine.FindObject("InB");
        Assert.NotNull(after);
        // The same name but another object shows that the scene was built again, not merely left
        // running.
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("a")]      // names are case-sensitive
    public void AnUnknownSceneIsAnErrorAndTheRunningSceneStays(string name)
    {
        using var host = ThreeScenes();
        host.Load("C");
        // An unknown name is refused in the call itself: the direct load returns false, and the
        // background load comes back already done and failed. The three steps further down show
        // that no swap follows later.
        Assert.False(host.Engine.Scenes.Load(name));
        var load = host.Engine.Scenes.LoadInBackground(name);
        Assert.True(load.IsDone);
        Assert.True(load.Failed);
        host.Step(3);
        Assert.Equal("C", host.Scene.Name);
        Assert.Contains($"Scene {name} cannot be loaded: it is not in the build list.", host.LogLines.Lines);
    }

    [Fact]
    public void ASceneThatThrowsWhileBuildingLeavesTheRunningSceneInPlace()
    {
        // "Bad" creates an object before it throws, so the test can tell whether a half-built
        // scene leaks into the running one.
        using var host = HeadlessHost.ForCode(("Good", s => s.Create("Here")), ("Bad", s => { s.Create("Half"); throw new FormatException("broken on purpose"); }));
        host.Load("Good");
        host.Engine.Scenes.Load("Bad");
        host.Step();
        Assert.Equal("Good", host.Scene.Name);
        Assert.NotNull(host.Engine.FindObject("Here"));
        Assert.Null(host.Engine.FindObject("Half"));
        Assert.Contains(host.LogLines.Lines, l => l.Contains("Bad") && l.Contains("broken on purpose"));
    }

    [Fact]
    public void SearchesSeeActiveObjectsOnlyButPathsSeeAll()
    {
        using var host = HeadlessHost.ForCode(("S", s =>
        {
            var a = s.Create("Cars"); a.Tag = "Cars";
            var hidden = s.Create("Hidden"); hidden.Tag = "Player"; hidden.SetActive(false);
            // This object is not made through the scene; it belongs to it only by its parent, and
            // must still be found as a child with a full path.
            var child = new SceneObject("Bus2");
            child.Transform.SetParent(a.Transform);
        }));
        host.Load("S");
        Assert.Equal("Cars", host.Engine.FindWithTag("Cars")!.Name);
        Assert.Null(host.Engine.FindWithTag("Player"));
        Assert.Null(host.Engine.FindObject("Hidden"));
        Assert.NotNull(host.Engine.FindPath("/Hidden"));
        Assert.Equal("Bus2", host.Engine.FindObject("Cars")!.Child(0).Name);
        Assert.Equal("/Cars/Bus2", host.Engine.FindObject("Cars")!.Child("Bus2")!.Path);
    }

    /// <summary>Scene "B" in five build steps, so its background load spans frames.</summary>
    private sealed class FiveStepB(Scenes.ISceneSource rest) : Scenes.ISceneSource
    {
        private sealed class Plan : Scenes.ScenePlan
        {
            public override string Name => "B";
            public override int StepCount => 5;
            public override void RunStep(int index, Scene target) => target.Create("InB" + index);
        }

        public Scenes.ScenePlan? Prepare(string name, out string? error)
        {
            // Names other than "B" go to the wrapped source, so "A" and "C" still build as before.
            if (name != "B") return rest.Prepare(name, out error);
            error = null;
            return new Plan();
        }
    }

    [Theory]
    [InlineData(false)] // a direct load at the end of a frame
    [InlineData(true)]  // a load at once, as a script or a tool does it
    public void AReplacedSceneTakesItsPendingBackgroundLoadWithIt(bool now)
    {
        using var host = ThreeScenes();
        // With one build step a frame and five steps in "B", one host step leaves the load
        // unfinished, which the test needs.
        host.Engine.Scenes.StepsPerFrame = 1;
        host.Load("A");
        host.Engine.Scenes.Source = new FiveStepB(host.Engine.Scenes.Source);
        var load = host.Engine.Scenes.LoadInBackground("B");
        host.Step();
        Assert.False(load.IsDone);

        if (now) host.Load("C");
        else { host.Engine.Scenes.Load("C"); host.Step(); }
        Assert.Equal("C", host.Scene.Name);
        // Four build steps were left, so five frames would have been enough for "B" to finish and
        // take over had its load lived on.
        host.Step(5);
        Assert.Equal("C", host.Scene.Name);
        Assert.True(load.IsDone);
        Assert.True(load.Failed);
    }

    [Fact]
    public void ADirectLoadBeatsABackgroundLoadThatFinishesInTheSameFrame()
    {
        using var host = ThreeScenes();
        host.Load("A");
        var load = host.Engine.Scenes.LoadInBackground("B"); // one build step: done at this frame's end
        // Both loads come due at the end of the same frame, and the direct one wins although it
        // was asked for second.
        host.Engine.Scenes.Load("C");
        host.Step();
        Assert.Equal("C", host.Scene.Name);
        Assert.True(load.IsDone);
        Assert.True(load.Failed, "the background load says it failed, for its scene never ran");
        Assert.Null(host.Engine.FindObject("InB"));
    }
}

/// <summary>
/// Marks the collection as not to be run alongside other collections; the test class above joins it
/// by this name.
/// </summary>
[CollectionDefinition("EngineStatics", DisableParallelization = true)]
public sealed class EngineStaticsCollection { }
