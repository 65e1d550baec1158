using System.Text.RegularExpressions;

namespace Busline.Services.Ads;

/// <summary>The forms of the first network's identifiers (\z, not $: a trailing line break is not part of any of them).</summary>
public static partial class AdUnitIds
{
    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex AdUnit();

    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}~[0-9]{10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex App();

    [GeneratedRegex(@"^[0-9A-F]{32}\z", RegexOptions.CultureInvariant)]
    private static partial Regex Device();

    /// <summary>"ca-app-pub-" + 16 digits + "/" + 10 digits.</summary>
    public static bool IsAdUnitId(string? s) => s != null && AdUnit().IsMatch(s);

    /// <summary>"ca-app-pub-" + 16 digits + "~" + 10 digits.</summary>
    public static bool IsAppId(string? s) => s != null && App().IsMatch(s);

    /// <summary>32 upper-case hexadecimal characters.</summary>
    public static bool IsTestDeviceId(string? s) => s != null && Device().IsMatch(s);
}
