/*
 * Covers two application-level promises: which addresses may be handed to the platform, and when
 * the quit event fires during shutdown. The fake platform's list of opened URLs, the captured log
 * and the shared Recorder journal serve as evidence.
 */
namespace Brelt.Engine.Tests.Core;

public sealed class AppTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("not a url", false)]
    [InlineData("/usr/bin/xterm", false)]
    public void OpenUrl_OpensOnlyHttpAndHttps(string url, bool opened)
    {
        using var log = Log.Capture();
        Assert.Equal(opened, App.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, _t.Host.Platform.OpenedUrls.Count);
        // A refused address must leave exactly one logged error, so a rejection is visible without
        // an exception.
        Assert.Equal(opened ? 0 : 1, log.Errors.Count());
    }

    [Fact]
    public void Shutdown_RaisesQuitOnce_BeforeTheScenesAreTornDown()
    {
        Recorder.Journal.Clear();
        _t.Add<Recorder>();
        var quits = 0;
        _t.Engine.App.Quitting += () =>
        {
            quits++;
            Recorder.Journal.Add("quit");
        };
        _t.Engine.Shutdown();
        // The second call must add nothing to the journal or the quit count.
        _t.Engine.Shutdown();
        Assert.Equal(1, quits);
        Assert.Equal(["R.create", "R.enable", "quit", "R.disable", "R.destroy"], Recorder.Journal);
    }
}
