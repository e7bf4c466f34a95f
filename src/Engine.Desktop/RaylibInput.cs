using System.Numerics;
using Brelt.Engine.Input;
using Raylib_cs;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Mouse, touch and keyboard from the window into the engine's input, in window pixels (origin top left, y down).
/// The first touch drives pointer button 0 as the left mouse button does. The window library keeps only the state
/// after each of its event polls, so the host polls it about every millisecond while it waits for the next frame
/// and calls <see cref="Sample"/> after every poll (the one inside the end of drawing included): each change of
/// state becomes an event here, and a press and a release inside one frame both register. Only a press and a
/// release inside one poll (while a frame is being worked on, or within a millisecond) still cancel out for the
/// mouse; keys are recovered from the library's queue of presses.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly bool[] _buttonDown = new bool[Buttons.Length];
    private readonly bool[] _keyDown = new bool[KeyMap.Length];
    private readonly bool[] _keyQueued = new bool[KeyMap.Length];
    private Vector2 _last = new(float.NaN);
    private bool _touching;
    private Vector2 _touchAt;

    /// <summary>At the start of a frame: nothing has been polled since the last sample, so this only catches up.</summary>
    public void Poll(InputState input) => Sample(input, afterPoll: false);

    /// <summary>
    /// Posts what changed since the last sample. Call after every event poll of the window library: its own
    /// pressed and released flags only compare the last two polls, so they are never read here.
    /// </summary>
    public void Sample(InputState input) => Sample(input, afterPoll: true);

    private void Sample(InputState input, bool afterPoll)
    {
        var touches = Raylib.GetTouchPointCount();
        var position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (position != _last)
        {
            input.PostPointerMove(position);
            _last = position;
        }

        if (touches > 0 && !_touching)
        {
            _touching = true;
            input.PostPointerDown(position);
        }
        if (touches > 0)
            _touchAt = position;
        if (touches == 0 && _touching)
        {
            _touching = false;
            input.PostPointerUp(_touchAt);
        }

        for (var b = 0; b < Buttons.Length; b++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[b]);
            if (down == _buttonDown[b])
                continue;
            _buttonDown[b] = down;
            if (down)
                input.PostPointerDown(position, b);
            else
                input.PostPointerUp(position, b);
        }

        // The wheel's travel of the last poll; read once per poll, or a catch-up would count it twice.
        if (afterPoll && Raylib.GetMouseWheelMove() is var wheel && wheel != 0f)
            input.PostScroll(wheel);

        // Presses of the last poll, kept even when the key was let go again within it.
        Array.Clear(_keyQueued);
        for (var native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            var i = IndexOf((KeyboardKey)native);
            if (i >= 0)
                _keyQueued[i] = true;
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            var key = KeyMap[i].Key;
            var down = Raylib.IsKeyDown(KeyMap[i].Native);
            var was = _keyDown[i];
            _keyDown[i] = down;
            if (_keyQueued[i] && was == down)
            {
                // Let go and pressed again, or pressed and let go, between two samples.
                if (down)
                {
                    input.PostKeyUp(key);
                    input.PostKeyDown(key);
                }
                else
                {
                    input.PostKeyDown(key);
                    input.PostKeyUp(key);
                }
            }
            else if (down != was)
            {
                if (down)
                    input.PostKeyDown(key);
                else
                    input.PostKeyUp(key);
            }
        }
    }

    private static int IndexOf(KeyboardKey native)
    {
        for (var i = 0; i < KeyMap.Length; i++)
            if (KeyMap[i].Native == native)
                return i;
        return -1;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Delete, KeyboardKey.Delete));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
