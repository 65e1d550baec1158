/*
 * Runs the content check over two small scenes written to temporary content and looks for the
 * expected problem texts. Grid holds a level selection screen and Garage a bus selection screen,
 * each with deliberate gaps beside parts that are correct. The assertions match on the scene name
 * prefix plus a fragment, so other problems may be reported too, and the negative ones make sure
 * the correct parts are not blamed.
 */
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.Frontend;

/// <summary>`busline check` on front-end screens built badly names what is wrong before anyone plays them.</summary>
public class FrontendSceneCheckTests : GameTestBase
{
    [Fact]
    public void A_grid_without_locks_and_a_garage_short_of_prices_and_buses_are_reported()
    {
        using var content = new TempContent("Grid", "Garage");
        // Button One has a Lock child and button Two has none, so only index 1 may be reported.
        // The controller also leaves out its loading panel, and there is no LevelSelectionSound
        // object.
        content.Scene("Grid", """
            { "objects": [
              { "name": "Controller", "components": [ { "type": "LevelSelectionScript", "levelButton": ["/Canvas/One:UiButton", "/Canvas/Two:UiButton"] } ] },
              { "name": "Canvas", "components": [ { "type": "UiCanvas" } ], "children": [
                { "name": "One", "components": [ { "type": "UiRect" }, { "type": "UiImage" }, { "type": "UiButton" } ],
                  "children": [ { "name": "Lock", "components": [ { "type": "UiRect" } ] } ] },
                { "name": "Two", "components": [ { "type": "UiRect" }, { "type": "UiImage" }, { "type": "UiButton" } ] } ] },
              { "name": "buttonclick", "components": [ { "type": "SoundSource", "clip": "click" } ] } ] }
            """);
        // Four prices with a zero among them trigger two separate reports, one for the count and
        // one for the value. VSlectionSound is spelled the way the check looks it up, so
        // correcting the spelling here would make the last assertion fail.
        content.Scene("Garage", """
            { "objects": [
              { "name": "Controller", "components": [ { "type": "BusSelectionScriptNew", "busPrices": [1500, 3000, 0, 8000] } ] },
              { "name": "VSlectionSound", "components": [ { "type": "SoundSource", "clip": "click" } ] },
              { "name": "buttonclick", "components": [ { "type": "SoundSource", "clip": "click" } ] } ] }
            """);
        var problems = GameBoot.CheckScenes(content.Root);
        Assert.Contains(problems, p => p.StartsWith("Grid:") && p.Contains("needs a sound object LevelSelectionSound"));
        Assert.Contains(problems, p => p.StartsWith("Grid:") && p.Contains("level button 1 (/Canvas/Two) has no lock icon as child 0"));
        Assert.DoesNotContain(problems, p => p.Contains("level button 0"));
        Assert.Contains(problems, p => p.StartsWith("Grid:") && p.Contains("loading is not set"));
        Assert.Contains(problems, p => p.StartsWith("Grid:") && p.Contains("BusSelection is not in the build list"));
        Assert.Contains(problems, p => p.StartsWith("Garage:") && p.Contains("busPrices has 4 prices; buses 2 to 6 need five"));
        Assert.Contains(problems, p => p.StartsWith("Garage:") && p.Contains("busPrices holds 0; a price must be above 0"));
        Assert.Contains(problems, p => p.StartsWith("Garage:") && p.Contains("Bus3 is not set"));
        Assert.DoesNotContain(problems, p => p.Contains("VSlectionSound"));
    }
}
