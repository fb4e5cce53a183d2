using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Drawing;

/// <summary>Between the engine's conventions and raylib's.</summary>
internal static class Convert
{
    /// <summary>The engine is left-handed (z away from the viewer); OpenGL is right-handed, so z is mirrored.</summary>
    public static Vector3 ToGl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static RlColor ToRl(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRl(Color c, float brightness, float alpha = 1f) =>
        new(Byte(c.R * brightness), Byte(c.G * brightness), Byte(c.B * brightness), Byte(c.A * alpha));

    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
