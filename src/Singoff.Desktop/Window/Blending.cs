using Raylib_cs;

namespace Singoff.Desktop.Window;

/// <summary>The blend mode in force, switched only when it changes (each switch flushes raylib's batch).</summary>
internal sealed class Blending
{
    BlendMode m_Mode = BlendMode.Alpha;

    /// <summary>Plain alpha blending, for colours and text.</summary>
    public void Straight() => Use(BlendMode.Alpha);

    /// <summary>For the sprite textures, whose colours are premultiplied.</summary>
    public void Premultiplied() => Use(BlendMode.AlphaPremultiply);

    public void Reset()
    {
        m_Mode = BlendMode.Alpha;
        Raylib.BeginBlendMode(BlendMode.Alpha);
    }

    void Use(BlendMode mode)
    {
        if (mode == m_Mode) return;
        m_Mode = mode;
        Raylib.BeginBlendMode(mode);
    }
}
