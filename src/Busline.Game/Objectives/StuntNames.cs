using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>Tags, object names and log lines the stunt courses rely on. Exact and case-sensitive.</summary>
public static class StuntNames
{
    public const string FinishTag = Tags.StuntFinish;
    public const string FinishFreeTag = Tags.StuntFinishFree;
    public const string FailTag = Tags.StuntFail;
    public const string FootballTag = Tags.Football;
    public const string BarrierTag = Tags.Barrier;
    public const string JumpTag = Tags.Stunt;
    public const string NitroTag = Tags.Nitro;
    public const string Untagged = Tags.Untagged;
    /// <summary>The course's fail volume, switched off once the bus is over the finish.</summary>
    public const string FailVolume = "stuntfailshow";
    /// <summary>The flame child of a nitro pickup, put out when the pickup is taken.</summary>
    public const string PickupFlame = "FireMobile";
    public const string MainCamera = ObjectNames.MainCamera;

    public const string FinishLog = "ok";
    public const string FailLog = "coming here";
    public const string BarrierLog = "breeeeaaaaaak";
}
