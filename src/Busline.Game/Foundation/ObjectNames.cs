namespace Busline.Game.Foundation;

/// <summary>Scene-object names the game's components find objects by. Exact and case-sensitive.</summary>
public static class ObjectNames
{
    /// <summary>The parent of a level's buses, also tagged <see cref="Tags.Cars"/>: bus N is its child N - 1.</summary>
    public const string Cars = "Cars";
    /// <summary>A bus's shell, the child that carries its body collider and its lights.</summary>
    public const string Body = "body";
    /// <summary>The rear light flare under a bus's shell, lit while the bus brakes.</summary>
    public const string BackLightFlare = "BackLightFlare";
    public const string MainCamera = "Main Camera";
}
