namespace Busline.Services.Settings;

/// <summary>A build setting that is missing or not of the form the game needs; the message names it.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string setting, string message) : base(message) { Setting = setting; }

    /// <summary>Dotted name of the offending setting, e.g. "ads.standIn.fillRate".</summary>
    public string Setting { get; }
}
