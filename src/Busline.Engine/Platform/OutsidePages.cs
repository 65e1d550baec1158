using Busline.Engine.Core;
using Busline.Engine.Logging;

namespace Busline.Engine.Platform;

/// <summary>
/// Opening outside web pages (store, rating, publisher, social pages). An address is opened only when it
/// parses as an absolute http or https address with a host and no user name or password; anything else
/// is refused with a log line, so a bad setting can never start a program or reach a local file.
/// </summary>
public static class OutsidePages
{
    public static bool TryCheck(string? address, out Uri? page, out string? why)
    {
        page = null;
        why = null;
        if (string.IsNullOrWhiteSpace(address)) { why = "the address is empty"; return false; }
        // the address parser drops line breaks and tabs silently, so such an address would open another page
        if (address.Any(char.IsControl)) { why = "it holds control characters"; return false; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) { why = "it is not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { why = $"only http and https pages are opened, not {uri.Scheme}"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { why = "it names no host"; return false; }
        if (!string.IsNullOrEmpty(uri.UserInfo)) { why = "it carries a user name or password"; return false; }
        page = uri;
        return true;
    }

    /// <summary>The address for the log: a user name and password in it are not written out.</summary>
    private static string? Shown(string? address)
    {
        if (address == null) return null;
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0) return address;
        int hostStart = scheme + 3;
        int end = address.IndexOfAny(new[] { '/', '?', '#' }, hostStart);
        int at = address.LastIndexOf('@', end < 0 ? address.Length - 1 : end - 1);
        return at >= hostStart ? address[..hostStart] + "***" + address[at..] : address;
    }

    /// <summary>Opens the page through the engine's opener; false (and a log line) when refused or when there is none.</summary>
    public static bool Open(GameEngine engine, string? address)
    {
        if (!TryCheck(address, out var page, out var why))
        {
            engine.Log.Error($"Outside page not opened ({why}): {Log.Escape(Shown(address))}");
            return false;
        }
        var opener = engine.Service<IPageOpener>();
        if (opener == null)
        {
            engine.Log.Warning($"Outside page not opened (nothing here can show web pages): {page!.AbsoluteUri}");
            return false;
        }
        try
        {
            opener.Open(page!);
            engine.Log.Info($"Outside page opened: {page!.AbsoluteUri}");
            return true;
        }
        catch (Exception ex)
        {
            engine.Log.Error($"Outside page {page!.AbsoluteUri} could not be opened: {ex.Message}");
            return false;
        }
    }
}
