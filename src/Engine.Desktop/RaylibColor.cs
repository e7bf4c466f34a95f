using RColor = Raylib_cs.Color;

namespace Brelt.Engine.Desktop;

/// <summary>Conversions between the engine's float colours and the window library's byte colours.</summary>
internal static class RaylibColor
{
    public static RColor From(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float f) => (byte)(MathX.Clamp01(f) * 255f + 0.5f);
}
