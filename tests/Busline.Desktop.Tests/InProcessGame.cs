using Busline.TestSupport;

namespace Busline.Desktop.Tests;

/// <summary>
/// Tests that boot the game inside the test process share its class-wide state (the ad manager's instance,
/// the level flags): booting an engine resets them, so such a test is on <see cref="GameTestBase"/>, and
/// here its collection runs beside no other (a window and the sound device are one per process too).
/// </summary>
[CollectionDefinition(GameTestBase.Collection, DisableParallelization = true)]
public sealed class InProcessGame
{
}
