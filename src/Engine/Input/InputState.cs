using System.Numerics;

namespace Brelt.Engine.Input;

/// <summary>
/// Pointer, keys and named buttons for the current frame. Edges come from events, not polled states, so a press
/// and a release inside one frame both register; every reader sees the same edges for the whole frame.
/// Pointer button 0 is the first touch or the left mouse button. Positions are window pixels, origin top left.
/// A press the UI claims (it began on a blocking UI element) is hidden from the game's pointer reads until released.
/// </summary>
public sealed class InputState
{
    public const int PointerButtons = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Queue<InputEvent> _queue = new();
    private readonly List<IInputBackend> _backends = new();
    private readonly bool[] _pointerHeld = new bool[PointerButtons];
    private readonly bool[] _pointerDown = new bool[PointerButtons];
    private readonly bool[] _pointerUp = new bool[PointerButtons];
    private readonly bool[] _uiOwned = new bool[PointerButtons];
    private readonly bool[] _upOwned = new bool[PointerButtons]; // the release this frame ended a press of the UI
    private readonly Vector2[] _downPosition = new Vector2[PointerButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];

    public ButtonMap Buttons { get; } = new();

    /// <summary>The pointer's position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public void AddBackend(IInputBackend backend) => _backends.Add(backend);

    public void RemoveBackend(IInputBackend backend) => _backends.Remove(backend);

    public void Post(InputEvent e) => _queue.Enqueue(e);

    public void PostPointerDown(Vector2 position, int button = 0) => Post(new InputEvent(InputEventKind.PointerDown, position, button));

    public void PostPointerUp(Vector2 position, int button = 0) => Post(new InputEvent(InputEventKind.PointerUp, position, button));

    public void PostPointerMove(Vector2 position) => Post(new InputEvent(InputEventKind.PointerMove, position));

    public void PostKeyDown(Key key) => Post(new InputEvent(InputEventKind.KeyDown, PointerPosition, Key: key));

    public void PostKeyUp(Key key) => Post(new InputEvent(InputEventKind.KeyUp, PointerPosition, Key: key));

    /// <summary>The wheel turned by <paramref name="notches"/> (positive away from the user) where the pointer is when it applies.</summary>
    public void PostScroll(float notches) => Post(new InputEvent(InputEventKind.Scroll, new Vector2(float.NaN), Amount: notches));

    /// <summary>The wheel's travel this frame in notches, positive away from the user; 0 when it did not turn.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>
    /// Where the button's latest press began, in window pixels. Differs from <see cref="PointerPosition"/> when the
    /// pointer moved after the press within the same frame.
    /// </summary>
    public Vector2 PointerDownPosition(int button = 0) => IsButton(button) ? _downPosition[button] : PointerPosition;

    /// <summary>Raw pointer state, ignoring UI claims: pressed this frame.</summary>
    public bool RawPointerDown(int button = 0) => IsButton(button) && _pointerDown[button];

    public bool RawPointerUp(int button = 0) => IsButton(button) && _pointerUp[button];

    public bool RawPointerHeld(int button = 0) => IsButton(button) && _pointerHeld[button];

    /// <summary>The pointer button went down this frame (and the UI did not claim the press).</summary>
    public bool GetPointerDown(int button = 0) => IsButton(button) && _pointerDown[button] && !_uiOwned[button];

    /// <summary>The pointer button went up this frame (and the press was not the UI's).</summary>
    public bool GetPointerUp(int button = 0) => IsButton(button) && _pointerUp[button] && !_upOwned[button];

    /// <summary>The pointer button is held at the end of this frame's events (and the press is not the UI's).</summary>
    public bool GetPointer(int button = 0) => IsButton(button) && _pointerHeld[button] && !_uiOwned[button];

    /// <summary>
    /// This frame's edges of the button in the order they happened, from the same reads as
    /// <see cref="GetPointerDown"/> and <see cref="GetPointerUp"/>. Readers that act on both edges of one frame
    /// use this, so a release and a new press are never taken for a press and a release.
    /// </summary>
    public PointerEdges GetPointerEdges(int button = 0)
    {
        var down = GetPointerDown(button);
        var up = GetPointerUp(button);
        if (down && up)
            return _pointerHeld[button] ? PointerEdges.ReleaseThenPress : PointerEdges.PressThenRelease;
        return down ? PointerEdges.Press : up ? PointerEdges.Release : PointerEdges.None;
    }

    /// <summary>Marks the press that began this frame as the UI's for its whole length.</summary>
    public void ClaimPointerForUi(int button = 0)
    {
        if (!IsButton(button) || !_pointerDown[button])
            return;
        _uiOwned[button] = true;
        // Let go again within the frame: this frame's release is the claimed press's own.
        if (_pointerUp[button] && !_pointerHeld[button])
            _upOwned[button] = true;
    }

    public bool IsPointerClaimedByUi(int button = 0) => IsButton(button) && _uiOwned[button];

    public bool GetKey(Key key) => IsKey(key) && _keyHeld[(int)key];

    public bool GetKeyDown(Key key) => IsKey(key) && _keyDown[(int)key];

    public bool GetKeyUp(Key key) => IsKey(key) && _keyUp[(int)key];

    // Events and reads come from backends, scripts and game code: a value outside the tables reads as
    // not pressed instead of taking the frame down.
    private static bool IsButton(int button) => (uint)button < PointerButtons;

    private static bool IsKey(Key key) => (uint)key < (uint)KeyCount;

    /// <summary>The left or right shift key is held.</summary>
    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>A named button ("Fire 1", "Jump", ...) is held.</summary>
    public bool GetButton(string name) => Buttons.Read(this, name, ButtonMap.Edge.Held);

    public bool GetButtonDown(string name) => Buttons.Read(this, name, ButtonMap.Edge.Down);

    public bool GetButtonUp(string name) => Buttons.Read(this, name, ButtonMap.Edge.Up);

    /// <summary>Clears the last frame's edges and applies the events posted since, in order.</summary>
    internal void BeginFrame()
    {
        for (var i = 0; i < PointerButtons; i++)
        {
            _pointerDown[i] = false;
            // A claim lasts until the frame after its release; one held now is the claim of the latest press.
            if (!_pointerHeld[i])
                _uiOwned[i] = false;
            _pointerUp[i] = false;
            _upOwned[i] = false;
        }
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        ScrollDelta = 0f;

        foreach (var backend in _backends)
            backend.Poll(this);

        while (_queue.TryDequeue(out var e))
            Apply(e);
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if ((uint)e.Button >= PointerButtons || _pointerHeld[e.Button])
                    return;
                if (_pointerUp[e.Button])
                    _uiOwned[e.Button] = false; // a new press after a release in the same frame
                _pointerHeld[e.Button] = true;
                _pointerDown[e.Button] = true;
                _downPosition[e.Button] = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                if ((uint)e.Button >= PointerButtons || !_pointerHeld[e.Button])
                    return;
                _pointerHeld[e.Button] = false;
                _pointerUp[e.Button] = true;
                _upOwned[e.Button] = _uiOwned[e.Button];
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.KeyDown:
                if (!IsKey(e.Key) || _keyHeld[(int)e.Key])
                    return;
                _keyHeld[(int)e.Key] = true;
                _keyDown[(int)e.Key] = true;
                break;
            case InputEventKind.KeyUp:
                if (!IsKey(e.Key) || !_keyHeld[(int)e.Key])
                    return;
                _keyHeld[(int)e.Key] = false;
                _keyUp[(int)e.Key] = true;
                break;
            case InputEventKind.Scroll:
                // Where the wheel turned is where the pointer is, unless the event names a point of its own.
                if (!float.IsNaN(e.Position.X))
                    PointerPosition = e.Position;
                if (float.IsFinite(e.Amount))
                    ScrollDelta += e.Amount;
                break;
        }
    }
}
