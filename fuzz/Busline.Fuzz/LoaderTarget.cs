using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Foundation;

namespace Busline.Fuzz;

/// <summary>
/// Feeds one input through the scene loader the way the game loads a scene: the file is written into a
/// private content folder on tmpfs, prepared by <see cref="FileSceneSource"/> and, when it passes the checks,
/// built step by step into a throwaway scene. The leading byte picks what the input is:
/// 'P' the rest is a prefab file (used by a one-line scene), 'B' the rest is the build list,
/// anything else the whole input is a scene file. Only <see cref="SceneDataException"/> is an expected
/// failure; any other exception leaves this method and counts as a crash.
/// </summary>
public sealed class LoaderTarget
{
    public const string SceneName = "Fuzzed";
    private const string PrefabUser = "{ \"objects\": [ { \"prefab\": \"Fuzzed\" } ] }";

    private readonly string _root;
    private readonly string _scenePath;
    private readonly string _prefabPath;
    private readonly string _buildPath;
    private readonly FileSceneSource _source;
    private readonly GameEngine _engine;

    /// <param name="realContent">The game's content folder; its prefabs are copied so fuzzed scenes can use them.</param>
    /// <param name="workFolder">A folder of its own on tmpfs; the content folder is made inside it.</param>
    public LoaderTarget(string realContent, string workFolder)
    {
        _root = Path.Combine(workFolder, "content");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        foreach (var prefab in Directory.GetFiles(Path.Combine(realContent, "prefabs"), "*.prefab.json"))
            File.Copy(prefab, Path.Combine(_root, "prefabs", Path.GetFileName(prefab)), overwrite: true);
        _scenePath = Path.Combine(_root, "scenes", SceneName + ".scene.json");
        _prefabPath = Path.Combine(_root, "prefabs", SceneName + ".prefab.json");
        _buildPath = Path.Combine(_root, "scenes", "build.json");
        File.WriteAllText(_buildPath, "{ \"scenes\": [\"" + SceneName + "\"] }");
        _source = new FileSceneSource(_root, GameBoot.Components());
        var log = new Log();
        log.AddSink(new MemoryLogSink());
        _engine = new GameEngine(new PreferenceStore(new MemoryPreferenceBackend()), _source, log);
    }

    /// <summary>What one input did: loaded, or refused with the loader's message.</summary>
    public string Run(ReadOnlySpan<byte> input)
    {
        if (input.Length > 0 && input[0] == (byte)'B') return RunBuildList(input[1..]);
        if (input.Length > 0 && input[0] == (byte)'P')
        {
            Write(_prefabPath, input[1..]);
            Write(_scenePath, System.Text.Encoding.UTF8.GetBytes(PrefabUser));
        }
        else Write(_scenePath, input);
        return RunScene();
    }

    private string RunScene()
    {
        var plan = _source.Prepare(SceneName, out var error);
        if (plan == null) return "refused: " + error;
        var scene = _engine.NewScene(SceneName, 0);
        try
        {
            for (int i = 0; i < plan.StepCount; i++) plan.RunStep(i, scene);
            return "loaded";
        }
        catch (SceneDataException ex)
        {
            return "refused while building: " + ex.Message;
        }
        finally
        {
            scene.DestroyAll();
        }
    }

    private string RunBuildList(ReadOnlySpan<byte> input)
    {
        Write(_buildPath, input);
        try { return "build list of " + BuildListFile.Read(_root).Count; }
        catch (SceneDataException ex) { return "refused: " + ex.Message; }
    }

    private static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 4096, FileOptions.None);
        file.Write(bytes);
    }
}
