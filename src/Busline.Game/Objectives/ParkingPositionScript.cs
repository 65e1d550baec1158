using Busline.Engine.Data;
using Busline.Engine.Core;

namespace Busline.Game.Objectives;

/// <summary>
/// An intermediate bus stop: once the meter is full the bus is parked on the stop; the door button sends the
/// waiting passenger on board; when the passenger is in, the bus goes on, the next objective appears and the
/// stop removes itself.
/// </summary>
public sealed class ParkingPositionScript : StopBase
{
    public SceneObject? OpenGateButton;
    /// <summary>Passengers arrived at the stop being served.</summary>
    public static int PassengerCount;
    public bool isPassengerIsInTheBus;
    public SceneObject? FinalPosition;

    protected override int Arrived { get => PassengerCount; set => PassengerCount = value; }
    protected override bool Boarded => isPassengerIsInTheBus;
    protected override void ResetBoarding() => isPassengerIsInTheBus = false;

    public override void ActivateParking()
    {
        TakeOver();
        OpenGateButton?.SetActive(true);
        HideMarkers();
    }

    public override void DoorOpenButtonClicked()
    {
        StartWalker();
        OpenGateButton?.SetActive(false);
    }

    public override void DriveBusAgain()
    {
        isPassengerIsInTheBus = true;
        LetGo();
        if (FinalPosition != null) FinalPosition.SetActive(true);
        else Log.Error($"{this}: FinalPosition is not set; no next stop to show.");
        Object.Destroy();
    }

    public override void Check(SceneCheckContext ctx)
    {
        base.Check(ctx);
        if (OpenGateButton == null) ctx.Report("needs OpenGateButton, the door button");
        if (FinalPosition == null) ctx.Report("needs FinalPosition, the next objective");
    }
}
