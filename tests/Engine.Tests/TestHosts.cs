using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests;

internal static class TestHosts
{
    /// <summary>A binary-exact frame time keeps frame arithmetic exact: 64 frames are exactly one second.</summary>
    public const float Frame = 1f / 64f;

    /// <summary>A headless host with an empty active scene.</summary>
    public static HeadlessHost WithEmptyScene()
    {
        var host = new HeadlessHost(Frame);
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        host.Engine.Start("Empty");
        return host;
    }

    public static void RunSeconds(this HeadlessHost host, float seconds) =>
        host.RunFrames((int)MathF.Round(seconds / host.FrameTime));
}
