using Brelt.Engine;
using Brelt.Engine.Rendering;
using Main.Levels.AdditionData;
using Quillmoor.Modules.Visual.Runtime.Data;

namespace Quillmoor.Modules.Visual.Runtime.Handlers;

/// <summary>
/// Lays the selected colour theme over whatever level is on screen: its sky, its fog colour and the hue of the shapes
/// under the level's backdrop groups. It notices a new level by its sky being set by someone else (each level's
/// lighting sets one when it comes), and it switches at once when the player picks another theme. The level's own
/// colours are kept, so picking the plain variant gives them back. Shapes under a <see cref="WarningColor"/> keep
/// their colours in every theme.
/// </summary>
public sealed class VisualThemeApplier : Behaviour
{
    /// <summary>Shapes whose every channel is above this are white ones (clouds), shaded rather than recoloured.</summary>
    private const float LightShapeLevel = 0.85f;

    private string[] _sceneryNames = ["Backdrop", "Scenery", "Room"];
    private SkyboxHandler? _skybox;

    [NonSerialized] private Material? _levelSky;
    [NonSerialized] private Material? _appliedSky;
    [NonSerialized] private bool _levelFogEnabled;
    [NonSerialized] private Color _levelFogColor;
    [NonSerialized] private float _levelFogStart;
    [NonSerialized] private float _levelFogEnd;
    [NonSerialized] private bool _started;
    [NonSerialized] private readonly List<(MeshRenderer Renderer, Color Original)> _tinted = new();
    [NonSerialized] private readonly HashSet<MeshRenderer> _known = new();
    [NonSerialized] private readonly List<SceneLighting> _lightings = new();
    [NonSerialized] private readonly List<MeshRenderer> _found = new();
    [NonSerialized] private Action<VisualData>? _onChange;
    [NonSerialized] private readonly HashSet<ThemeVisualData> _failed = new();

    /// <summary>Renderers whose colour the theme owns now (for tests and tools).</summary>
    public int TintedCount => _tinted.Count;

    protected override void OnEnable()
    {
        _onChange ??= Apply;
        VisualManager.OnChangeVisual += _onChange;
        _started = false;
    }

    protected override void OnDisable()
    {
        if (_onChange is not null)
            VisualManager.OnChangeVisual -= _onChange;
    }

    protected override void OnLateFrame()
    {
        if (_started && ReferenceEquals(RenderSettings.SkyMaterial, _appliedSky))
            return;
        _started = true;
        TakeLevelLook();
        Apply(VisualManager.SelectedVisual);
    }

    /// <summary>
    /// Shows <paramref name="visual"/>: its colours when it is a theme, the level's own otherwise. A theme that cannot
    /// be shown (a damaged asset) is skipped with one error and the level keeps its own look: retried every frame, it
    /// would flood the log and hold up the level.
    /// </summary>
    public void Apply(VisualData? visual)
    {
        if (visual is ThemeVisualData theme && !_failed.Contains(theme))
        {
            try
            {
                ApplyTheme(theme);
                return;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _failed.Add(theme);
                var cause = ex is InvalidDataException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
                Log.Error($"The look '{theme.Name}' cannot be shown ({cause}); the level keeps its own colours.", this);
            }
        }
        RenderSettings.SkyMaterial = _levelSky;
        _appliedSky = _levelSky;
        new Fog { IsEnable = _levelFogEnabled, Color = _levelFogColor, StartDistance = _levelFogStart, EndDistance = _levelFogEnd }.Apply();
        Restore();
    }

    private void ApplyTheme(ThemeVisualData theme)
    {
        var sky = theme.Sky ?? throw new InvalidDataException($"its field \"{nameof(theme.Sky)}\" is empty");
        var fog = theme.Fog ?? throw new InvalidDataException($"its field \"{nameof(theme.Fog)}\" is empty");
        // A theme without a sky of its own shows the level's, not the one of the theme before it.
        if (_started)
            RenderSettings.SkyMaterial = _levelSky;
        Skybox.Init(sky);
        _appliedSky = RenderSettings.SkyMaterial;
        // The level's fog distances suit its depth; a theme only brings its own where the level has no fog.
        new Fog
        {
            IsEnable = fog.Enabled,
            Color = fog.Color,
            StartDistance = _levelFogEnabled ? _levelFogStart : fog.StartDistance,
            EndDistance = _levelFogEnabled ? _levelFogEnd : fog.EndDistance,
        }.Apply();
        Tint(theme);
    }

    private SkyboxHandler Skybox => _skybox ??= GetComponent<SkyboxHandler>() ?? SceneObject.AddComponent<SkyboxHandler>();

    /// <summary>Remembers the sky and fog that the level set, and the colours of its backdrop shapes.</summary>
    private void TakeLevelLook()
    {
        _levelSky = RenderSettings.SkyMaterial;
        _levelFogEnabled = RenderSettings.FogEnabled;
        _levelFogColor = RenderSettings.FogColor;
        _levelFogStart = RenderSettings.FogStart;
        _levelFogEnd = RenderSettings.FogEnd;
        _tinted.RemoveAll(static t => !EngineObject.Exists(t.Renderer));
        _known.RemoveWhere(static r => !EngineObject.Exists(r));
        _lightings.Clear();
        Scenes.FindAll(_lightings);
        foreach (var lighting in _lightings)
        {
            var root = lighting.Transform.Root;
            for (var i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i);
                if (Array.IndexOf(_sceneryNames, child.SceneObject.Name) < 0)
                    continue;
                _found.Clear();
                child.SceneObject.GetComponentsInChildren(_found, includeInactive: true);
                foreach (var renderer in _found)
                    if (renderer.SharedMaterial is { } material && !WarningColor.IsOn(renderer.Transform) && _known.Add(renderer))
                        _tinted.Add((renderer, material.Color));
            }
        }
        _lightings.Clear();
        _found.Clear();
    }

    private void Tint(ThemeVisualData theme)
    {
        var groundLight = Luminance(theme.Ground);
        foreach (var (renderer, original) in _tinted)
        {
            if (!EngineObject.Exists(renderer))
                continue;
            Color target;
            if (MathF.Min(original.R, MathF.Min(original.G, original.B)) > LightShapeLevel)
            {
                // Clouds and other white shapes keep their own colour, only shaded by the theme's light.
                target = original * theme.LightShapes;
                target.A = original.A;
            }
            else
            {
                // The theme's hue at the shape's own lightness.
                var k = groundLight > 0.001f ? Luminance(original) / groundLight : 1f;
                target = new Color(MathF.Min(1f, theme.Ground.R * k), MathF.Min(1f, theme.Ground.G * k), MathF.Min(1f, theme.Ground.B * k), original.A);
            }
            renderer.Material.Color = Color.Lerp(original, target, theme.GroundStrength);
        }
    }

    private void Restore()
    {
        foreach (var (renderer, original) in _tinted)
            if (EngineObject.Exists(renderer))
                renderer.Material.Color = original;
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
