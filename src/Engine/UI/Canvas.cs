using System.Numerics;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D view. Its children are laid out from a reference resolution
/// (default 1080 × 1920, portrait) scaled uniformly to fit the window, so the UI keeps its proportions when the
/// window is resized; the canvas itself always covers the whole window. Canvases draw in ascending
/// <see cref="SortOrder"/> (ties in the order they were enabled), so the highest takes the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1080f, 1920f);

    [NonSerialized] internal int EnableSequence;

    /// <summary>Drawing and input order among canvases: higher is on top.</summary>
    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    /// <summary>The design size in canvas units; both components must be positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
            _referenceResolution = value;
        }
    }

    /// <summary>Window pixels per canvas unit: the reference resolution fitted inside the window.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = MathF.Min(Screen.Width / _referenceResolution.X, Screen.Height / _referenceResolution.Y);
            return s > 0f ? s : 1f;
        }
    }

    /// <summary>The canvas's own space: the whole window, in canvas units.</summary>
    internal void GetRootSpace(out UiSpace space, out Vector2 min, out Vector2 size)
    {
        var s = ScaleFactor;
        space = new UiSpace(Vector2.Zero, new Vector2(s, s));
        min = Vector2.Zero;
        size = new Vector2(Screen.Width / s, Screen.Height / s);
    }

    protected override void OnEnable() => UiSystem.For(EngineHost.Current).Register(this);

    protected override void OnDisable() => EngineHost.CurrentOrNull?.GetSystem<UiSystem>()?.Unregister(this);
}
