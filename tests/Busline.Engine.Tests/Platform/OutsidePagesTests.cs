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

    [Theory]
    [InlineData("https://example.org/\nGame saved.", "Outside page not opened (it holds control characters): https://example.org/\\nGame saved.")]
    [InlineData("https://example.org/\r\n[error] forged", "Outside page not opened (it holds control characters): https://example.org/\\r\\n[error] forged")]
    [InlineData("https://exa\tmple.org/", "Outside page not opened (it holds control characters): https://exa\\tmple.org/")]
    [InlineData("https://user:secret@example.org/a@b", "Outside page not opened (it carries a user name or password): https://***@example.org/a@b")]
    [InlineData("javascript:alert('\u2028x')", "Outside page not opened (only http and https pages are opened, not javascript): javascript:alert('\\u2028x')")]
    public void A_refused_address_is_logged_on_one_line_without_its_password(string address, string line)
    {
        using var host = HeadlessHost.ForCode(("S", _ => { }));
        host.Engine.AddService<IPageOpener>(new Recorder());
        Assert.False(OutsidePages.Open(host.Engine, address));
        Assert.Equal(new[] { line }, host.LogLines.Lines);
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
