using System.Reflection;
using System.Runtime.CompilerServices;
using Busline.Engine.Core;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.Foundation;

/// <summary>
/// The layers stay as the design draws them: the engine knows nothing of the game, only the desktop draws,
/// the desktop only starts what the game's boot builds, and inside the engine each folder reaches down only.
/// </summary>
public class LayeringTests : GameTestBase
{
    private static readonly string Src = Path.GetFullPath(Path.Combine(GameBoot.ContentRoot(), "..", "src"));

    // a folder of the source and a name its code must not use
    [Theory]
    [InlineData("Busline.Engine/Data", "Busline.Engine.Hosting")]          // the loader and checker do not start hosts
    [InlineData("Busline.Engine/Prefs", "Busline.Engine.UI")]              // the store knows nothing of what is drawn
    [InlineData("Busline.Engine", "Busline.Game")]
    [InlineData("Busline.Engine", "Busline.Kit")]
    [InlineData("Busline.Engine", "Busline.Services")]
    [InlineData("Busline.Engine", "Raylib")]
    [InlineData("Busline.Kit", "Raylib")]
    [InlineData("Busline.Services", "Raylib")]
    [InlineData("Busline.Game", "Raylib")]
    [InlineData("Busline.Desktop", "AdScriptCommands")]                    // the game's script commands come from the game
    [InlineData("Busline.Desktop", "new ScriptRunner(")]
    public void A_folder_does_not_reach_into_a_layer_above_it(string folder, string forbidden)
    {
        var dir = Path.Combine(Src, folder);
        var uses = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Where(f => File.ReadAllText(f).Contains(forbidden, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Src, f));
        Assert.Empty(uses);
    }

    [Fact]
    public void The_engine_grants_its_internals_only_to_its_own_tests_and_fuzzing()
    {
        var granted = typeof(GameEngine).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).Order();
        Assert.Equal(new[] { "Busline.Engine.Tests", "Busline.Fuzz" }, granted);
    }

    [Fact]
    public void The_engine_references_no_game_assembly_and_holds_no_sample_scene_code()
    {
        var engine = typeof(GameEngine).Assembly;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name!.StartsWith("Busline.", StringComparison.Ordinal) || a.Name!.StartsWith("Raylib", StringComparison.Ordinal));
        Assert.DoesNotContain(engine.GetTypes(), t => t.Namespace is { } ns && (ns.Contains("Showcase") || ns.Contains("Sample")));
        Assert.Equal("Busline.Game.Samples", typeof(Busline.Game.Samples.ShowcaseScript).Namespace);
    }

    [Fact]
    public void The_games_script_commands_come_from_the_games_boot()
    {
        Assert.Contains(GameScriptCommands.Rows, r => r.Name == "ad");
        Assert.Contains(GameScriptCommands.All, r => r.Name == "click");
    }
}
