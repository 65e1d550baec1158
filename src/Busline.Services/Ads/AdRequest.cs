namespace Busline.Services.Ads;

/// <summary>One ad request: the devices that must get test ads. The game adds no other targeting.</summary>
public sealed class AdRequest
{
    private readonly List<string> _testDevices = new();

    public IReadOnlyList<string> TestDevices => _testDevices;

    public AdRequest AddTestDevice(string deviceId)
    {
        _testDevices.Add(deviceId);
        return this;
    }
}
