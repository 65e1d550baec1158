/*
 * Measures a scene load from disk, using content files it generates itself. Setup writes a build
 * list, an empty scene and a large one into a temporary folder, then starts a host on that folder.
 * The benchmark switches from the empty scene to the large one and back, and Cleanup removes the
 * folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Busline.Engine.Hosting;
using Busline.Engine.Data;
using Busline.Game.Foundation;

namespace Busline.Bench;

/// <summary>
/// Reading, checking and building a scene file of 1,000 objects (shapes, colliders-free scenery, UI
/// widgets and a button binding), through the same loader the game uses.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class SceneLoadBench
{
    private string _root = "";
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The random part keeps runs apart. _root is the inner content folder, so Cleanup has to
        // delete its parent to remove everything.
        _root = Path.Combine(Path.GetTempPath(), "busline-bench-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "scenes", "build.json"), "{ \"scenes\": [\"Empty\", \"Thousand\"] }");
        File.WriteAllText(Path.Combine(_root, "scenes", "Empty.scene.json"), "{ \"objects\": [] }");
        File.WriteAllText(Path.Combine(_root, "scenes", "Thousand.scene.json"), ThousandObjects());
        // The build list is read right here, so build.json has to be written before this line.
        _host = new HeadlessHost(new FileSceneSource(_root, GameBoot.Components()), BuildListFile.Read(_root));
        _host.Load("Empty");
    }

    /// <summary>
    /// One canvas, 200 buttons, 200 labels and 599 blocks add up to 1,000 objects.
    /// </summary>
    private static string ThousandObjects()
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        sb.Append("{ \"name\": \"Canvas\", \"components\": [ { \"type\": \"UiCanvas\" } ], \"children\": [\n");
        for (int i = 0; i < 200; i++)
        {
            if (i > 0) sb.Append(",\n");
            // Doubled braces come out as single JSON braces. The buttons form rows of 20: i = 47
            // lands at column 7, row 2, so its position is [420, 120].
            sb.Append($"{{ \"name\": \"Button{i}\", \"components\": [ {{ \"type\": \"UiRect\", \"position\": [{i % 20 * 60}, {i / 20 * 60}], \"size\": [50, 50] }}, {{ \"type\": \"UiImage\", \"color\": \"#3366CC\" }}, {{ \"type\": \"UiButton\" }} ],");
            sb.Append($" \"children\": [ {{ \"name\": \"Label\", \"components\": [ {{ \"type\": \"UiRect\" }}, {{ \"type\": \"UiText\", \"text\": \"B{i}\" }} ] }} ] }}");
        }
        sb.Append("] }");
        // Each block starts with a comma because the canvas always comes before it. For i = 47 the
        // position is [68, 0, 4], the rotation 47 and the height 3.
        for (int i = 0; i < 599; i++)
            sb.Append($",\n{{ \"name\": \"Block{i}\", \"position\": [{i % 30 * 4}, 0, {i / 30 * 4}], \"rotation\": [0, {i % 90}, 0], \"components\": [ {{ \"type\": \"MeshRenderer\", \"shape\": \"Box\", \"size\": [2, {1 + i % 5}, 2], \"color\": \"#A0A0A0\", \"isStatic\": true }} ] }}");
        sb.Append("\n] }\n");
        return sb.ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Going back to the empty scene lets every call start from the same state, so the result
    /// includes that second, small load.
    /// </summary>
    [Benchmark]
    public void LoadThousandObjects()
    {
        _host.Load("Thousand");
        _host.Load("Empty");
    }
}
