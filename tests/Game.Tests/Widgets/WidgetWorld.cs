using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.UI;

namespace Brelt.Game.Tests.Widgets;

/// <summary>A headless host with an empty scene and a canvas that the small interface components are built under.</summary>
internal sealed class WidgetWorld : IDisposable
{
    public WidgetWorld()
    {
        Host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = AppContext.BaseDirectory, PersistentDataPath = Path.GetTempPath() });
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Widgets", static _ => { }));
        Host.Engine.Start("Widgets");
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public SceneObject Canvas { get; }

    /// <summary>An inactive object under the canvas: fields set on its components before <see cref="SceneObject.SetActive"/> are read at creation.</summary>
    public SceneObject Inactive(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetParent((parent ?? Canvas).Transform);
        obj.AddComponent<UiRect>();
        return obj;
    }

    public void Dispose() => Host.Dispose();
}
