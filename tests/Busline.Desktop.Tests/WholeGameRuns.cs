namespace Busline.Desktop.Tests;

/// <summary>Tests that play the game through its class-wide state run one at a time, with nothing else beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGameRuns
{
    public const string Name = "Whole game runs";
}
