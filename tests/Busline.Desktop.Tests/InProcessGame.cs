namespace Busline.Desktop.Tests;

/// <summary>
/// Tests that boot the game inside the test process share its class-wide state (the ad manager's instance,
/// the level flags): booting an engine resets them, so two such tests must never run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "Game booted in the test process";
}
