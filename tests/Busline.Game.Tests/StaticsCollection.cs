namespace Busline.Game.Tests;

/// <summary>Tests that touch the game's class-wide instances and flags run one at a time in this collection.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection { }
