using System.Diagnostics;
using Busline.Engine.Platform;

namespace Busline.Desktop.Platform;

/// <summary>
/// Hands a checked web address to the desktop's own opener (xdg-open, open, or the Windows shell) as one
/// argument, never through a shell that could read it as a command.
/// </summary>
public sealed class SystemPageOpener : IPageOpener
{
    public void Open(Uri page)
    {
        var info = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32.exe")
                 : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
                 : new ProcessStartInfo("xdg-open");
        if (OperatingSystem.IsWindows()) info.ArgumentList.Add("url.dll,FileProtocolHandler");
        info.ArgumentList.Add(page.AbsoluteUri);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("the page opener did not start");
    }
}
