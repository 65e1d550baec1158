using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Game.Ads;
using Busline.Game.Autopilot;
using Busline.Game.Services;

namespace Busline.Game.Foundation;

/// <summary>
/// The game's own script commands, after the engine's built-in ones. A new game command is one row in
/// <see cref="Rows"/> (see <see cref="ScriptCommands"/> for how a row is written); `busline --help` lists it.
/// </summary>
public static class GameScriptCommands
{
    public static readonly IReadOnlyList<ScriptCommandRow> Rows = new[]
    {
        AdScriptCommands.Row,
        ServicesScriptCommands.Row,
        AutodriveCommand.Row,
        Vehicle.BusSpeedCommand.Row,
    };

    /// <summary>Every command a game script knows: the built-in ones, then the game's.</summary>
    public static IEnumerable<ScriptCommandRow> All => ScriptCommands.BuiltIn.Concat(Rows);

    /// <summary>A script runner over a booted engine with the game's commands.</summary>
    public static ScriptRunner Runner(GameEngine engine, IFrameDriver driver, TextWriter transcript, MemoryLogSink log) =>
        new(engine, driver, transcript, log, Rows);
}
