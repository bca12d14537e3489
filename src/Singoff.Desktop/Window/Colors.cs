using RColor = Raylib_cs.Color;

namespace Singoff.Desktop.Window;

/// <summary>Engine colours as raylib's bytes, and the OpenGL blend constants raylib's custom blend modes take.</summary>
internal static class Colors
{
    public const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public static RColor ToRaylib(Engine.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>The colour with its channels multiplied by its alpha, for tinting premultiplied textures.</summary>
    public static RColor Premultiplied(Engine.Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RColor(Byte(c.r * a), Byte(c.g * a), Byte(c.b * a), Byte(a));
    }

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
