/*
 * Checks that SceneChecker lists the scenes that fail to load, with position and cause, and that
 * the content folder can be found from a folder elsewhere in the same tree.
 */
using Busline.Engine.Data;

namespace Busline.Engine.Tests.Data;

public class SceneCheckerTests
{
    [Fact]
    public void The_scene_check_reports_a_scene_that_does_not_load()
    {
        using var content = EngineContent.New("Fine", "Broken")
            .Scene("Fine", """{ "objects": [] }""")
            .Scene("Broken", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        var problems = SceneChecker.CheckAll(content.Root, EngineContent.Types());
        // Fine adds no entry. Column 57 is the opening quote of "Nope".
        Assert.Equal(new[] { "Scene Broken failed to load: content/scenes/Broken.scene.json:1:57: /A: unknown component type 'Nope'" }, problems);
    }

    [Fact]
    public void Content_is_found_by_walking_up_from_a_folder_inside_it()
    {
        using var content = EngineContent.New();
        // a/b lies beside the content folder, so the search has to climb to their common parent
        // and find it there.
        var deep = Directory.CreateDirectory(Path.Combine(Path.GetDirectoryName(content.Root)!, "a", "b")).FullName;
        Assert.Equal(content.Root, ContentPaths.FindAbove(deep));
    }
}
