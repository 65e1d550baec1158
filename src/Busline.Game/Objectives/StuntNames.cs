using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>Object names and log lines the stunt courses rely on (their tags are in <see cref="Foundation.Tags"/>). Exact and case-sensitive.</summary>
public static class StuntNames
{
    /// <summary>The course's fail volume, switched off once the bus is over the finish.</summary>
    public const string FailVolume = "stuntfailshow";
    /// <summary>The flame child of a nitro pickup, put out when the pickup is taken.</summary>
    public const string PickupFlame = "FireMobile";

    public const string FinishLog = "ok";
    public const string FailLog = "coming here";
    public const string BarrierLog = "breeeeaaaaaak";
}
