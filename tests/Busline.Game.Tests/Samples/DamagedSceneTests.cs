/*
 * Fuzzes the scene loader with broken copies of the showcase scene. In each of 400 rounds it makes
 * one to three random single-character edits, writes the result as scene T into a temporary
 * content folder and asks one shared host to load it. A round ends either in a load or in an error
 * line that gives file, line and column, and the totals are checked after the loop.
 */
using Busline.Engine.Data;
using Busline.Engine.Logging;
using Busline.TestSupport;

namespace Busline.Game.Tests.Samples;

public class DamagedSceneTests : GameTestBase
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
        using var content = new TempContent("T").Prefab("LoadingPanel", File.ReadAllText(Path.Combine(real, "prefabs", "LoadingPanel.prefab.json")));
        var host = Own(content.Host());
        const string pieces = "[]{}\",:0-.en/ ";
        // The fixed seed repeats the same edits on a later run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        int refused = 0, loaded = 0;
        for (int round = 0; round < 400; round++)
        {
            var text = original.ToCharArray().ToList();
            // Rounds 0, 1 and 2 make 1, 2 and 3 edits, then the cycle repeats.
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
            // The log is shared by the rounds, so Last() alone could return an older refusal; the
            // count must also have grown.
            int mark = host.LogLines.Count;
            if (host.Engine.LoadNow("T")) { loaded++; continue; }
            var error = host.LogLines.LinesAt(LogLevel.Error).Last();
            Assert.Matches(@"^Scene T failed to load: content/(scenes/T\.scene|prefabs/\w+\.prefab)\.json:\d+:\d+: ", error);
            Assert.True(host.LogLines.Count > mark);
            refused++;
        }
        Assert.Equal(400, refused + loaded);
        Assert.True(refused > 200, $"only {refused} damaged files were refused");
        Assert.True(loaded > 0, "no damaged file loaded: the seed itself is refused");
    }
}
