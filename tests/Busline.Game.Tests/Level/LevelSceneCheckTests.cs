/*
 * Builds a throwaway content folder with one deliberately faulty level, runs the scene check on
 * it, and expects the faults to be named without a false report about the prefab's own sounds.
 */
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.LevelPlay;

/// <summary>`busline check` on a level that places the level UI badly names what is wrong.</summary>
public class LevelSceneCheckTests : GameTestBase
{
    [Fact]
    public void A_level_with_too_few_steering_controls_no_time_and_an_unset_tick_is_reported()
    {
        using var content = new TempContent("BrokenLevel");
        var prefabs = Path.Combine(GameBoot.ContentRoot(), "prefabs");
        // Copies the prefabs under the same relative paths, because the check reads only the
        // temporary root and the level places CareerLevelUI from there.
        foreach (var file in Directory.GetFiles(prefabs, "*.prefab.json", SearchOption.AllDirectories))
            content.File(Path.GetRelativePath(GameBoot.ContentRoot(), file), File.ReadAllText(file));
        // The overrides plant three faults: a single entry in GameButtons, a level time of 0 and a
        // cleared tick reference. The rest comes from the prefab.
        content.Scene("BrokenLevel", """
            { "objects": [
              { "name": "Main Camera", "components": [ { "type": "FollowCamera" } ] },
              { "name": "VehicleManager", "components": [ { "type": "VehicleStandardInput" } ] },
              { "prefab": "CareerLevelUI", "name": "LevelUI", "overrides": {
                  ":GameplayScript.GameButtons": ["/LevelUI/Canvas/HUD/Controls/SteerLeft"],
                  ":GameplayScript.LevelTime": 0,
                  ":PauseMenuScript.steeringTick": null } } ] }
            """);
        var problems = GameBoot.CheckScenes(content.Root);
        Assert.Contains(problems, p => p.Contains("GameplayScript") && p.Contains("GameButtons needs at least the two steer buttons and the wheel"));
        Assert.Contains(problems, p => p.Contains("LevelTime is 0"));
        Assert.Contains(problems, p => p.Contains("PauseMenuScript") && p.Contains("steeringTick is not set"));
        Assert.DoesNotContain(problems, p => p.Contains("GPSound"));   // the sound objects come with the prefab
    }
}
