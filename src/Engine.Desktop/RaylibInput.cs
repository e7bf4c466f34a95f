using System.Numerics;
using Brelt.Engine.Input;
using Raylib_cs;

namespace Brelt.Engine.Desktop;

/// <summary>
/// Mouse, touch and keyboard from the window into the engine's input, in window pixels (origin top left, y down).
/// The first touch drives pointer button 0 as the left mouse button does. The window library reports states once
/// per frame, so a press and a release inside one frame of the window cannot both be seen here.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private Vector2 _last = new(float.NaN);
    private bool _touching;
    private Vector2 _touchAt;

    public void Poll(InputState input)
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
            if (Raylib.IsMouseButtonPressed(Buttons[b]))
                input.PostPointerDown(position, b);
            if (Raylib.IsMouseButtonReleased(Buttons[b]))
                input.PostPointerUp(position, b);
        }

        foreach (var (key, native) in KeyMap)
        {
            if (Raylib.IsKeyPressed(native))
                input.PostKeyDown(key);
            if (Raylib.IsKeyReleased(native))
                input.PostKeyUp(key);
        }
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
