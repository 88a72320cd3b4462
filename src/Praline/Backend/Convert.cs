using EngineColor = Praline.Engine.Mathematics.Color;

namespace Praline.Backend;

/// <summary>Value conversions between engine and raylib types (space conversions live in <see cref="Handedness"/>).</summary>
internal static class Convert
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static System.Numerics.Vector4 ToVector(EngineColor c) => new(c.r, c.g, c.b, c.a);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
