namespace Busline.Game.Objectives;

/// <summary>Tags, object names and log lines the stunt courses rely on. Exact and case-sensitive.</summary>
public static class StuntNames
{
    public const string FinishTag = "stuntfinalposition";
    public const string FinishFreeTag = "stuntfinalposition2";
    public const string FailTag = "stuntfail";
    public const string FootballTag = "football";
    public const string BarrierTag = "barrier";
    public const string JumpTag = "stunt";
    public const string NitroTag = "nitro";
    public const string Untagged = "Untagged";
    /// <summary>The course's fail volume, switched off once the bus is over the finish.</summary>
    public const string FailVolume = "stuntfailshow";
    /// <summary>The flame child of a nitro pickup, put out when the pickup is taken.</summary>
    public const string PickupFlame = "FireMobile";
    public const string MainCamera = "Main Camera";

    public const string FinishLog = "ok";
    public const string FailLog = "coming here";
    public const string BarrierLog = "breeeeaaaaaak";
}
