/*
 * Damages a real scene file at random, 400 times, and feeds each copy to the loader. A copy can be
 * refused by Prepare, which returns null with a message, or by a plan step, which throws
 * SceneDataException. Another kind of exception is not caught and fails the test.
 */
using Busline.Engine.Data;
using Busline.Engine.Hosting;

namespace Busline.Engine.Tests.Data;

public class DamagedSceneTests
{
    /// <summary>
    /// Damaged copies of the real showcase scene: every one must either load or be refused with a positioned
    /// message; nothing else may escape the loader.
    /// </summary>
    [Fact]
    public void Damaged_scene_files_are_refused_cleanly_or_load()
    {
        var real = ContentPaths.FindRoot();
        var original = File.ReadAllText(Path.Combine(real, "scenes", "Showcase.scene.json"));
        using var content = EngineContent.New("T").Prefab("LoadingPanel", File.ReadAllText(Path.Combine(real, "prefabs", "LoadingPanel.prefab.json")));
        var source = new FileSceneSource(content.Root, EngineContent.Types());
        using var host = new HeadlessHost(source, new[] { "T" });
        const string pieces = "[]{}\",:0-.en/ ";
        // The fixed seed gives the same edits on each run with the same scene file, so a failure
        // can be repeated.
        var random = new Random(1234);
        int refused = 0, loaded = 0;
        for (int round = 0; round < 400; round++)
        {
            var text = original.ToCharArray().ToList();
            // One, two or three edits, by the round number: round 0 makes one, round 2 makes
            // three.
            for (int m = 0; m < 1 + round % 3; m++)
            {
                int at = random.Next(text.Count);
                switch (random.Next(3))
                {
                    case 0: text.RemoveAt(at); break;
                    case 1: text.Insert(at, pieces[random.Next(pieces.Length)]); break;
                    default: text[at] = pieces[random.Next(pieces.Length)]; break;
                }
            }
            content.Scene("T", new string(text.ToArray()));
            var plan = source.Prepare("T", out var error);
            if (plan == null)
            {
                // A fault may be reported in the scene or in a prefab it uses, but it needs a line
                // and a column either way.
                Assert.Matches(@"^content/(scenes/T\.scene|prefabs/\w+\.prefab)\.json:\d+:\d+: ", error);
                refused++;
                continue;
            }
            // A fresh scene for each round, so objects left by a plan that failed halfway do not
            // reach the next.
            var scene = host.Engine.NewScene("T", 0);
            try
            {
                for (int i = 0; i < plan.StepCount; i++) plan.RunStep(i, scene);
                loaded++;
            }
            catch (SceneDataException ex)
            {
                Assert.Matches(@"^content/scenes/T\.scene\.json:\d+:\d+: ", ex.Message);
                refused++;
            }
        }
        Assert.Equal(400, refused + loaded);
        // Guards the test itself: if the edits seldom broke anything, the checks above would prove
        // little.
        Assert.True(refused > 200, $"only {refused} damaged files were refused");
    }
}
