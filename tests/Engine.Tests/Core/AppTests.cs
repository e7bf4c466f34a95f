/*
 * Checks which addresses App.OpenUrl hands to the platform, and what an engine shutdown raises and
 * in which order. xUnit builds a new instance per test case, so the scene field is fresh for each
 * and Dispose ends it.
 */
namespace Brelt.Engine.Tests.Core;

public sealed class AppTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("https://example.org/privacy", true, "")]
    [InlineData("http://example.org", true, "")]
    [InlineData("file:///etc/passwd", false, "scheme 'file'")]
    [InlineData("javascript:alert(1)", false, "scheme 'javascript'")]
    [InlineData("ftp://example.org", false, "scheme 'ftp'")]
    [InlineData("not a url", false, "no absolute address")]
    [InlineData("/usr/bin/xterm", false, "")]
    [InlineData("", false, "none is set")]
    public void OpenUrl_OpensOnlyHttpAndHttps_AndARefusalNamesWhatWasWrong(string url, bool opened, string named)
    {
        using var log = Log.Capture();
        Assert.Equal(opened, App.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, _t.Host.Platform.OpenedUrls.Count);
        Assert.Equal(opened ? 0 : 1, log.Errors.Count());
        if (!opened)
            Assert.Contains(named, log.Errors.Single().Message);
    }

    [Fact]
    public void Shutdown_RaisesQuitOnce_BeforeTheScenesAreTornDown()
    {
        // The journal is static and outlives a test, so entries from earlier tests must go before
        // the recorder is added.
        Recorder.Journal.Clear();
        _t.Add<Recorder>();
        var quits = 0;
        _t.Engine.App.Quitting += () =>
        {
            quits++;
            Recorder.Journal.Add("quit");
        };
        _t.Engine.Shutdown();
        // The second call must change nothing: one quit is counted, and the journal holds a single
        // disable and destroy.
        _t.Engine.Shutdown();
        Assert.Equal(1, quits);
        Assert.Equal(["R.create", "R.enable", "quit", "R.disable", "R.destroy"], Recorder.Journal);
    }
}
