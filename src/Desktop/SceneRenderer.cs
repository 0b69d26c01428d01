using System.Numerics;
using Platform.UI;
using Raylib_cs;
using PColor = Platform.Color;
using Rect = Platform.Rect;
using Image = Platform.UI.Image;

namespace Desktop;

/// <summary>
/// Draws the UI in the order the platform's hierarchy gives (the same order pointer hits follow):
/// images as flat colours, stretched, sliced or filled sprites; texts through the glyph atlases;
/// canvas-group alpha already multiplied in; mask rectangles as scissor boxes. World space is
/// framebuffer pixels with y up; raylib's is y down, so every rectangle is flipped on the way.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    readonly List<DrawItem> m_items = new();
    readonly List<ImageQuad> m_quads = new();
    readonly TextureCache m_textures;
    readonly FontLibrary m_fonts;
    readonly TextRenderer m_text;
    int m_height;
    bool m_scissor;
    Rect m_scissorRect;

    public SceneRenderer(TextureCache textures, FontLibrary fonts, TextRenderer text)
    {
        m_textures = textures;
        m_fonts = fonts;
        m_text = text;
    }

    /// <summary>
    /// True when the last frame drew something from a stand-in (a font atlas of a near size, a texture
    /// stored smaller than drawn) whose proper version comes in a later frame: that frame must be drawn
    /// although the scene does not change.
    /// </summary>
    public bool WantsAnotherFrame => m_fonts.StandInDrawn || m_textures.ReloadDeferred;

    /// <summary>Number of graphics drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    public void BeginFrame(long frame) => m_fonts.BeginFrame(frame);

    public void EndFrame() => m_fonts.EndFrame();

    public void Draw(int framebufferHeight)
    {
        m_height = framebufferHeight;
        UIHierarchy.CollectDrawList(m_items);
        int drawn = 0;
        foreach (var item in m_items)
        {
            if (item.clipped)
            {
                if (item.clipRect.width < 0.5f || item.clipRect.height < 0.5f) continue;
                SetScissor(item.clipRect);
            }
            else if (m_scissor) ClearScissor();
            try
            {
                switch (item.graphic)
                {
                    case Image image:
                        DrawImage(image, item);
                        break;
                    case Text text:
                        DrawText(text, item);
                        break;
                }
                drawn++;
            }
            catch (Exception e)
            {
                // One broken element must not take the frame down with it.
                Platform.Core.Log.Error(e);
            }
        }
        if (m_scissor) ClearScissor();
        LastDrawCount = drawn;
    }

    void DrawImage(Image image, in DrawItem item)
    {
        var color = Premultiplied(image.drawColor, item.alpha);
        if (color.A == 0) return;
        m_quads.Clear();
        image.BuildQuads(item.worldRect, item.unitScale, m_quads);
        var sprite = image.sprite;
        if (sprite == null)
        {
            foreach (var q in m_quads) Raylib.DrawRectangleRec(ToScreen(q.destination), color);
            return;
        }
        // How large the picture is drawn, so its texture need not be kept larger.
        float scale = 0f;
        foreach (var q in m_quads)
        {
            if (q.source.width > 0) scale = Math.Max(scale, q.destination.width / q.source.width);
            if (q.source.height > 0) scale = Math.Max(scale, q.destination.height / q.source.height);
        }
        var cached = m_textures.Get(sprite, scale);
        if (cached == null) return;
        var texture = cached.texture;
        // Sprite rectangles are in the picture's pixels with y up; the texture may be stored smaller.
        float kx = sprite.width > 0 ? (float)texture.Width / sprite.width : 1f;
        float ky = sprite.height > 0 ? (float)texture.Height / sprite.height : 1f;
        float pictureHeight = sprite.height > 0 ? sprite.height : texture.Height;
        foreach (var q in m_quads)
        {
            var s = q.source;
            var source = new Rectangle(s.x * kx, (pictureHeight - s.y - s.height) * ky, s.width * kx, s.height * ky);
            Raylib.DrawTexturePro(texture, source, ToScreen(q.destination), Vector2.Zero, 0f, color);
        }
    }

    void DrawText(Text text, in DrawItem item)
    {
        var color = Premultiplied(text.drawColor, item.alpha);
        m_text.Draw(text, ToScreen(item.worldRect), text.fontSize * item.unitScale, color);
    }

    Rectangle ToScreen(Rect r) => new(r.x, m_height - r.y - r.height, r.width, r.height);

    public static Color Premultiplied(PColor c, float alpha)
    {
        float a = Math.Clamp(c.a * alpha, 0f, 1f);
        return new Color(
            (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * a * 255f),
            (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * a * 255f),
            (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * a * 255f),
            (byte)MathF.Round(a * 255f));
    }

    void SetScissor(Rect clip)
    {
        if (m_scissor && clip == m_scissorRect) return;
        // The scissor box is in framebuffer pixels with y up, like world space.
        int x0 = (int)MathF.Round(clip.xMin), y0 = (int)MathF.Round(clip.yMin);
        int x1 = (int)MathF.Round(clip.xMax), y1 = (int)MathF.Round(clip.yMax);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        m_scissor = true;
        m_scissorRect = clip;
    }

    void ClearScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        m_scissor = false;
    }

    public void Dispose()
    {
        m_textures.Dispose();
        m_fonts.Dispose();
    }
}
