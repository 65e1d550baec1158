using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Platform;

namespace Busline.Engine.Tests.Platform;

public class OutsidePagesTests
{
    private sealed class Recorder : IPageOpener
    {
        public List<string> Opened = new();
        public void Open(Uri page) => Opened.Add(page.AbsoluteUri);
    }

    [Theory]
    [InlineData("https://example.org/busline", true)]
    [InlineData("http://example.org/apps?id=busline&x=1", true)]
    [InlineData("  https://example.org/  ", true)]
    [InlineData("", false)]
    [InlineData("busline", false)]                     // a bare name could be a program in the working folder
    [InlineData("./busline", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=busline", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("https:///nohost", false)]
    public void OnlyPlainWebAddressesAreOpened(string address, bool opened)
    {
        using var host = HeadlessHost.ForCode(("S", _ => { }));
        var recorder = new Recorder();
        host.Engine.AddService<IPageOpener>(recorder);
        Assert.Equal(opened, OutsidePages.Open(host.Engine, address));
        Assert.Equal(opened ? 1 : 0, recorder.Opened.Count);
        if (!opened) Assert.Contains(host.LogLines.Lines, l => l.StartsWith("Outside page not opened"));
    }

    [Fact]
    public void QuitIsAskedOnceAndLogged()
    {
        using var host = HeadlessHost.ForCode(("S", _ => { }));
        Assert.False(host.Engine.QuitRequested);
        host.Engine.Quit();
        host.Engine.Quit();
        Assert.True(host.Engine.QuitRequested);
        Assert.Single(host.LogLines.Lines, l => l == "Quit requested.");
    }
}
