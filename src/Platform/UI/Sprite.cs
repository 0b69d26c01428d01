using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// A picture to draw: the address of its texture, its size in pixels, the part of the texture it
/// covers and, for sliced drawing, the border insets. The renderer caches one texture per address.
/// </summary>
public sealed class Sprite
{
    public Sprite(string address, int width, int height)
    {
        this.address = address;
        name = address;
        this.width = width;
        this.height = height;
        rect = new Rect(0f, 0f, width, height);
    }

    public Sprite(string address, int width, int height, Rect rect, Vector4 border) : this(address, width, height)
    {
        this.rect = rect;
        this.border = border;
    }

    /// <summary>Asset address of the texture ("Texture/Card/Card1/1_1_1").</summary>
    public string address { get; }

    public string name { get; set; }

    /// <summary>Texture size in pixels.</summary>
    public int width { get; }

    public int height { get; }

    private Rect m_rect;
    private Vector4 m_border;

    /// <summary>The sprite's part of the texture in pixels, origin bottom-left.</summary>
    public Rect rect
    {
        get => m_rect;
        set { if (m_rect != value) { m_rect = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Insets for sliced drawing in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border
    {
        get => m_border;
        set { if (m_border != value) { m_border = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Encoded picture (PNG) when the loader keeps it; the renderer decodes it once.</summary>
    public byte[]? data { get; set; }

    /// <summary>Path of the picture file when the loader knows it.</summary>
    public string? filePath { get; set; }

    /// <summary>Free slot for the renderer's cached texture of this sprite.</summary>
    public object? rendererData { get; set; }

    public override string ToString() => $"{name} ({width}x{height})";
}
