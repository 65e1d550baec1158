using Busline.Kit.Vehicles;

namespace Busline.Game.Foundation;

/// <summary>Every key the game keeps in the preference store. The names are the stored format: never rename one.</summary>
public static class PrefKeys
{
    public const string SelectedMode = "SelectedMode";
    public const string CurrentLevel = "CurrentLevel";
    public const string TotalLevels = "totalLevels";
    public const string CurrentLevelFree = "CurrentLevel1";
    public const string TotalLevelsFree = "totalLevels1";
    public const string UserCash = "UserCash";
    public const string SelectedBus = "SelectedBus";
    public const string Controls = "Controls";
    /// <summary>Written by the driven bus every fixed step (the kit's own constant: one writer, one spelling).</summary>
    public const string BusSpeed = RaycastVehicle.SpeedKey;
    public const string ShowRateDialog = "ShowRateDialog";
    public const string AlreadyRated = "AlreadyRated";
    // written when a checkpoint route leaves its level; nothing reads them back
    public const string Earning = "Earning";
    public const string Time = "Time";
    public const string GameOver = "GameOver";

    public const int LevelsPerMode = 15;
    public const int BusCount = 6;

    public const string Bus1Status = "Bus1Status";
    public const string Bus2Status = "Bus2Status";
    public const string Bus3Status = "Bus3Status";
    public const string Bus4Status = "Bus4Status";
    public const string Bus5Status = "Bus5Status";
    public const string Bus6Status = "Bus6Status";

    private static readonly string[] BusStatusKeys = { Bus1Status, Bus2Status, Bus3Status, Bus4Status, Bus5Status, Bus6Status };

    /// <summary>"Bus" + N + "Status" for bus N, with no leading zeros.</summary>
    public static string BusStatus(int bus) =>
        bus >= 1 && bus <= BusStatusKeys.Length ? BusStatusKeys[bus - 1] : "Bus" + bus.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Status";

    /// <summary>The current-level key of a family ("CurrentLevel1" for free mode, "CurrentLevel" for career).</summary>
    public static string? CurrentLevelKey(GameMode mode) => mode switch
    {
        GameMode.Free => CurrentLevelFree,
        GameMode.Career => CurrentLevel,
        _ => null,
    };

    /// <summary>The unlocked-count key of a family ("totalLevels1" or "totalLevels").</summary>
    public static string? TotalLevelsKey(GameMode mode) => mode switch
    {
        GameMode.Free => TotalLevelsFree,
        GameMode.Career => TotalLevels,
        _ => null,
    };
}
