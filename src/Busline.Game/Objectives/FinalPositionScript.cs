using Busline.Engine.Core;

namespace Busline.Game.Objectives;

/// <summary>
/// The last stop of a route: parks the bus like any stop, and 1.5 s later its passengers walk without a
/// button; the first one on board completes the level.
/// </summary>
public sealed class FinalPositionScript : StopBase
{
    public const float DoorDelay = 1.5f;

    /// <summary>Passengers arrived at the last stop; counted apart from the intermediate stops.</summary>
    public static int PassengerCount;
    public bool isPassengerIsInTheBus;
    public SceneObject? Characters;

    protected override int Arrived { get => PassengerCount; set => PassengerCount = value; }
    protected override bool Boarded => isPassengerIsInTheBus;
    protected override void ResetBoarding() => isPassengerIsInTheBus = false;

    public override void ActivateParking()
    {
        TakeOver();
        HideMarkers();
        CallLater(nameof(DoorOpenButtonClicked), DoorDelay);
    }

    public override void DoorOpenButtonClicked()
    {
        Characters?.SetActive(true);
        StartWalker();
    }

    /// <summary>The bus stays parked under the parking camera; the level-complete dialog takes over.</summary>
    public override void DriveBusAgain()
    {
        isPassengerIsInTheBus = true;
        Controller()?.ShowGameComplete();
    }
}
