using System.Numerics;
using System.Runtime.InteropServices;
using Platform.UI;
using Raylib_cs;
using PColor = Platform.Color;
using Rect = Platform.Rect;
using Image = Platform.UI.Image;

namespace Desktop;

/// <summary>One quad as the renderer sends it to raylib: everything that decides its pixels.</summary>
struct DrawCommand
{
    /// <summary>The texture; id 0 draws a flat colour.</summary>
    public Texture2D texture;
    public Rectangle source;
    /// <summary>Framebuffer pixels, top-left origin.</summary>
    public Rectangle dest;
    public Color color;
    public bool clipped;
    /// <summary>The mask's box (framebuffer pixels, top-left origin) when <see cref="clipped"/>.</summary>
    public Rectangle clip;

    public readonly bool SameAs(in DrawCommand o) =>
        texture.Id == o.texture.Id && texture.Width == o.texture.Width && texture.Height == o.texture.Height
        && Same(source, o.source) && Same(dest, o.dest)
        && color.R == o.color.R && color.G == o.color.G && color.B == o.color.B && color.A == o.color.A
        && clipped == o.clipped && (!clipped || Same(clip, o.clip));

    static bool Same(in Rectangle a, in Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>The pixels the quad can touch: its rectangle out to whole pixels, within its mask.</summary>
    public readonly PixelBox Bounds()
    {
        var box = PixelBox.Around(dest);
        return clipped ? box.Intersect(PixelBox.Rounded(clip)) : box;
    }
}

/// <summary>A rectangle of whole framebuffer pixels, top-left origin; empty when it has no area.</summary>
readonly struct PixelBox(int x0, int y0, int x1, int y1)
{
    public readonly int x0 = x0, y0 = y0, x1 = x1, y1 = y1;

    public static readonly PixelBox Empty = new(0, 0, 0, 0);

    public bool IsEmpty => x1 <= x0 || y1 <= y0;

    public long Area => IsEmpty ? 0 : (long)(x1 - x0) * (y1 - y0);

    // Filtering and rounding reach at most into the next pixel; one more keeps the edges safe.
    public static PixelBox Around(in Rectangle r) => new(
        (int)MathF.Floor(r.X) - 1, (int)MathF.Floor(r.Y) - 1,
        (int)MathF.Ceiling(r.X + r.Width) + 1, (int)MathF.Ceiling(r.Y + r.Height) + 1);

    /// <summary>The pixels whose centres lie inside the rectangle (a mask's scissor box).</summary>
    public static PixelBox Rounded(in Rectangle r) => new(
        (int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.X + r.Width), (int)MathF.Round(r.Y + r.Height));

    /// <summary>The pixels a rectangle covers whole.</summary>
    public static PixelBox Inside(in Rectangle r) => new(
        (int)MathF.Ceiling(r.X), (int)MathF.Ceiling(r.Y), (int)MathF.Floor(r.X + r.Width), (int)MathF.Floor(r.Y + r.Height));

    /// <summary>Adds what of this box lies outside <paramref name="inner"/> to <paramref name="parts"/>, in up to four boxes that do not overlap.</summary>
    public void AddRing(PixelBox inner, List<PixelBox> parts)
    {
        inner = inner.Intersect(this);
        if (inner.IsEmpty)
        {
            if (!IsEmpty) parts.Add(this);
            return;
        }
        Add(new PixelBox(x0, y0, x1, inner.y0));
        Add(new PixelBox(x0, inner.y1, x1, y1));
        Add(new PixelBox(x0, inner.y0, inner.x0, inner.y1));
        Add(new PixelBox(inner.x1, inner.y0, x1, inner.y1));

        void Add(PixelBox b)
        {
            if (!b.IsEmpty) parts.Add(b);
        }
    }

    public PixelBox Union(PixelBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));

    public PixelBox Intersect(PixelBox o)
    {
        var r = new PixelBox(Math.Max(x0, o.x0), Math.Max(y0, o.y0), Math.Min(x1, o.x1), Math.Min(y1, o.y1));
        return r.IsEmpty ? Empty : r;
    }

    public bool Overlaps(PixelBox o) => !Intersect(o).IsEmpty;

    public bool Contains(PixelBox o) => o.IsEmpty || (x0 <= o.x0 && y0 <= o.y0 && x1 >= o.x1 && y1 >= o.y1);

    public override string ToString() => $"{x0},{y0}..{x1},{y1}";
}

/// <summary>
/// Draws the UI in the order the platform's hierarchy gives (the same order pointer hits follow):
/// images as flat colours, stretched, sliced or filled sprites; texts through the glyph atlases;
/// canvas-group alpha already multiplied in; mask rectangles as scissor boxes. World space is
/// framebuffer pixels with y up; raylib's is y down, so every rectangle is flipped on the way.
/// <para>
/// The picture is kept from frame to frame: in a texture of the window's size, or where Mesa's
/// software renderer draws, in the window's back buffer (<see cref="WindowCopy"/>). Each frame first
/// turns the scene into draw commands and compares them with the last frame's: only the box around the
/// commands that differ is drawn again, and the window gets the kept picture. A clock that ticks or a
/// card that moves then costs its own pixels instead of the whole window's, which matters where a
/// software renderer does the drawing.
/// </para>
/// </summary>
sealed class SceneRenderer : IDisposable
{
    // Above this share of the window a box saves nothing over drawing everything.
    const float FullShare = 0.6f;
    // Smaller boxes are drawn whole: splitting them saves less than the extra draws cost.
    const long MinCoverArea = 64 * 64;
    // After the window changes size its back buffer follows only at a swap; until the size has been
    // still this long, frames are drawn whole and swapped instead of copied.
    const int ResizeSettleFrames = 30;
    const int GL_COLOR_BUFFER_BIT = 0x4000;
    const uint GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_FRAMEBUFFER = 0x8D40;
    static readonly Color ClearColor = new(0, 0, 0, 255);
    // For checking the boxes: SOLITAIRE_FULL_REDRAW=1 draws every changed frame whole.
    static readonly bool s_fullRedraw = Environment.GetEnvironmentVariable("SOLITAIRE_FULL_REDRAW") == "1";

    readonly List<DrawItem> m_items = new();
    readonly List<ImageQuad> m_quads = new();
    readonly TextureCache m_textures;
    readonly FontLibrary m_fonts;
    readonly TextRenderer m_text;
    readonly FocusRingArt m_ring = new();
    readonly WindowCopy? m_windowCopy;
    List<DrawCommand> m_commands = new();
    List<DrawCommand> m_shown = new();
    RenderTexture2D m_target;
    // The size the kept picture was made for; the scene's height, which world rectangles are flipped by.
    int m_width, m_height, m_flipWidth, m_flipHeight;
    bool m_targetValid, m_targetFailed;
    long m_texturesSeen = -1, m_fontsSeen = -1, m_opaqueSeen = -1;
    bool m_scissor;
    PixelBox m_scissorBox;
    readonly CommandDiff m_diff = new();
    readonly DamageRegion m_damage = new();
    readonly DamageRegion m_unshown = new();
    readonly OpaqueTextures m_opaque = new();
    readonly List<(PixelBox box, int from, bool clear)> m_parts = new();
    readonly List<PixelBox> m_around = new();
    int m_settleFrames;

    public SceneRenderer(TextureCache textures, FontLibrary fonts, TextRenderer text)
    {
        m_textures = textures;
        m_fonts = fonts;
        m_text = text;
        m_windowCopy = WindowCopy.Open();
    }

    /// <summary>
    /// True when the last frame drew something from a stand-in (a font atlas of a near size, a texture
    /// stored smaller than drawn) whose proper version comes in a later frame: that frame must be drawn
    /// although the scene does not change.
    /// </summary>
    public bool WantsAnotherFrame => m_fonts.StandInDrawn || m_textures.ReloadDeferred || m_settleFrames > 0;

    /// <summary>Number of graphics drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>The box around what was drawn again in the last frame (framebuffer pixels, top-left origin); empty when nothing changed.</summary>
    public PixelBox LastDamage { get; private set; }

    /// <summary>The boxes drawn again in the last frame.</summary>
    public IReadOnlyList<PixelBox> LastDamageBoxes => m_damage.Boxes;

    /// <summary>Share of the window drawn again in the last frame (0 when nothing changed).</summary>
    public float LastDamageShare { get; private set; }

    public void BeginFrame(long frame) => m_fonts.BeginFrame(frame);

    public void EndFrame() => m_fonts.EndFrame();

    /// <summary>
    /// Brings the kept picture up to date with the scene: draws the part that changed (all of it with
    /// <paramref name="full"/>), then <paramref name="overlay"/> over everything. Returns whether the
    /// picture changed.
    /// </summary>
    public bool Render(int width, int height, bool full, Action? overlay)
    {
        Collect(width, height);
        full |= EnsureTarget(width, height) || m_settleFrames > 0;
        // A texture unloaded, remade or given mipmaps may leave commands equal while their pixels are not.
        if (m_textures.Generation != m_texturesSeen || m_fonts.Generation != m_fontsSeen) full = true;
        full |= s_fullRedraw;
        var whole = new PixelBox(0, 0, width, height);
        m_damage.Clear();
        if (full || !m_diff.Diff(m_shown, m_commands, m_damage)) m_damage.Set(whole);
        m_damage.Intersect(whole);
        if (m_damage.Area > FullShare * whole.Area) m_damage.Set(whole);
        (m_shown, m_commands) = (m_commands, m_shown);
        m_texturesSeen = m_textures.Generation;
        m_fontsSeen = m_fonts.Generation;
        LastDamageShare = (float)m_damage.Area / Math.Max(1, whole.Area);
        LastDamage = m_damage.Bounds;
        if (m_damage.IsEmpty) return false;
        m_unshown.Add(m_damage);

        Rlgl.DrawRenderBatchActive();
        if (m_targetValid) Rlgl.EnableFramebuffer(m_target.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        m_scissor = false;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (m_textures.Generation + m_fonts.Generation != m_opaqueSeen) m_opaque.Clear();
        m_opaqueSeen = m_textures.Generation + m_fonts.Generation;
        // Where an opaque picture covers much of a box (the dragged card, a flying card, the table), what lies
        // under it is not drawn there: the box is split into the part it covers, drawn from it upwards, and
        // the ring around that part, drawn whole. A software renderer pays for every pixel of every layer.
        m_parts.Clear();
        foreach (var box in m_damage.Boxes)
        {
            var inner = PixelBox.Empty;
            int from = overlay == null ? Cover(box, out inner) : -1;
            if (from < 0)
            {
                m_parts.Add((box, 0, !Underlaid(box)));
                continue;
            }
            // Under an opaque cover there is nothing to clear.
            m_parts.Add((inner, from, false));
            m_around.Clear();
            box.AddRing(inner, m_around);
            foreach (var part in m_around) m_parts.Add((part, 0, !Underlaid(part)));
        }
        foreach (var (box, from, clear) in m_parts)
        {
            // Setting the scissor flushes what was batched for the box before, so the clear is in order.
            SetScissor(box);
            if (clear) Raylib.ClearBackground(ClearColor);
            Raster(box, from);
            SetScissor(box);
            overlay?.Invoke();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        m_scissor = false;
        if (m_targetValid) Rlgl.DisableFramebuffer();
        return true;
    }

    /// <summary>Puts the kept picture in the window's back buffer, where a screenshot reads it.</summary>
    public void ToBackBuffer(int width, int height)
    {
        if (!m_targetValid) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, m_target.Id);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>Shows the back buffer in the window: what changed since the last time, or all of it with <paramref name="whole"/>.</summary>
    public void Show(int width, int height, bool whole)
    {
        if (m_windowCopy == null || m_settleFrames > 0)
        {
            Raylib.SwapScreenBuffer();
            if (m_settleFrames > 0) m_settleFrames--;
        }
        else
        {
            var window = new PixelBox(0, 0, width, height);
            if (whole || m_unshown.IsEmpty) m_unshown.Set(window);
            else m_unshown.Intersect(window);
            foreach (var box in m_unshown.Boxes)
            {
                // Refused: the buffer has not followed the window; swaps bring it along.
                if (m_windowCopy.Copy(box.x0, height - box.y1, box.x1 - box.x0, box.y1 - box.y0)) continue;
                m_settleFrames = ResizeSettleFrames;
                break;
            }
        }
        m_unshown.Clear();
    }

    /// <summary>
    /// A kept picture of the window's size; true when there is none to build on (a new one, or none at
    /// all where the driver has no framebuffer objects: then every frame is drawn whole to the window).
    /// </summary>
    bool EnsureTarget(int width, int height)
    {
        bool sameSize = width == m_width && height == m_height;
        if (m_windowCopy != null)
        {
            // The back buffer holds the picture unless the window changed size.
            m_width = width;
            m_height = height;
            if (sameSize) return false;
            m_shown.Clear();
            m_settleFrames = ResizeSettleFrames;
            return true;
        }
        if (sameSize && (m_targetValid || m_targetFailed)) return !m_targetValid;
        if (m_targetValid) Raylib.UnloadRenderTexture(m_target);
        m_target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        m_targetValid = m_target.Id != 0 && Raylib.IsRenderTextureValid(m_target);
        if (!m_targetValid && !m_targetFailed) HostLog.Warning("no framebuffer object for the kept picture: every frame is drawn whole");
        m_targetFailed = !m_targetValid;
        m_width = width;
        m_height = height;
        m_shown.Clear();
        return true;
    }

    // ---- the scene as commands ----

    /// <summary>
    /// The scene as draw commands. Pictures that have no texture yet are made after a first walk, all
    /// together, and the walk is made again with them.
    /// </summary>
    void Collect(int framebufferWidth, int framebufferHeight)
    {
        m_flipWidth = framebufferWidth;
        m_flipHeight = framebufferHeight;
        m_textures.DeferMisses = true;
        try
        {
            CollectCommands();
        }
        finally
        {
            m_textures.DeferMisses = false;
        }
        if (!m_textures.HasDeferred) return;
        m_textures.LoadDeferred();
        CollectCommands();
    }

    void CollectCommands()
    {
        m_commands.Clear();
        UIHierarchy.CollectDrawList(m_items);
        int drawn = 0;
        foreach (var item in m_items)
        {
            if (item.clipped && (item.clipRect.width < 0.5f || item.clipRect.height < 0.5f)) continue;
            try
            {
                switch (item.graphic)
                {
                    case Image image:
                        AddImage(image, item);
                        break;
                    case Text text:
                        AddText(text, item);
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
        LastDrawCount = drawn;
        AddFocusRing();
    }

    // ---- the keyboard focus ----

    // A band a little outside the control with a white rim outside it (FocusRingArt): it reads on the white
    // panels, on every button colour (the gap between is the panel's) and on the dark and bright tables alike.
    // Canvas units, scaled with the dialog; the corners follow the rounded rows and buttons.
    const float RingGap = 4f, RingBand = 5f, RingRim = 2f, RingCorner = 30f;

    /// <summary>The focus ring around the focused control, over everything, held within the masks above the control.</summary>
    void AddFocusRing()
    {
        var target = FocusRing.target;
        if (!FocusRing.visible || target == null || !target.sceneObject.activeInHierarchy) return;
        var r = target.worldRect;
        if (r.width <= 0f || r.height <= 0f) return;
        float unit = MathF.Max(0.5f, MathF.Abs(target.lossyScale.Y));
        int band = Math.Max(2, (int)MathF.Round(RingBand * unit)), rim = Math.Max(1, (int)MathF.Round(RingRim * unit));
        float reach = RingGap * unit + band + rim;
        var command = new DrawCommand { color = new Color(255, 255, 255, 255) };
        if (ClipOf(target, reach) is { } clip)
        {
            if (clip.width <= 0f || clip.height <= 0f) return;
            command.clipped = true;
            command.clip = ToScreen(clip);
        }
        var outer = ToScreen(Grow(r, reach));
        float x0 = MathF.Round(outer.X), y0 = MathF.Round(outer.Y);
        float x1 = MathF.Round(outer.X + outer.Width), y1 = MathF.Round(outer.Y + outer.Height);
        float w = x1 - x0, h = y1 - y0;
        int radius = (int)Math.Clamp(MathF.Round(RingCorner * unit), band + rim, MathF.Floor(MathF.Min(w, h) / 2f));
        if (radius < band + rim) return;
        command.texture = m_ring.Get(radius, band, rim);
        if (command.texture.Id == 0) return;
        float k = radius, m = radius + 1;
        // Corners as drawn, sides stretched from the picture's middle row and column.
        Slice(ref command, 0, 0, k, k, x0, y0, k, k);
        Slice(ref command, m, 0, k, k, x1 - k, y0, k, k);
        Slice(ref command, 0, m, k, k, x0, y1 - k, k, k);
        Slice(ref command, m, m, k, k, x1 - k, y1 - k, k, k);
        if (w > 2 * k)
        {
            Slice(ref command, k, 0, 1, k, x0 + k, y0, w - 2 * k, k);
            Slice(ref command, k, m, 1, k, x0 + k, y1 - k, w - 2 * k, k);
        }
        if (h > 2 * k)
        {
            Slice(ref command, 0, k, k, 1, x0, y0 + k, k, h - 2 * k);
            Slice(ref command, m, k, k, 1, x1 - k, y0 + k, k, h - 2 * k);
        }
    }

    void Slice(ref DrawCommand command, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        command.source = new Rectangle(sx, sy, sw, sh);
        command.dest = new Rectangle(dx, dy, dw, dh);
        m_commands.Add(command);
    }

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    // The masks above the control, each let out by the ring's reach, so a control scrolled half out of its
    // list keeps its ring at the list's edge; null when no mask is above it.
    static Rect? ClipOf(Platform.Scene.RectTransform target, float reach)
    {
        Rect? clip = null;
        for (var t = target.parent; t != null; t = t.parent)
        {
            var mask = t.sceneObject.GetComponent<RectMask>();
            if (mask == null || !mask.isActiveAndEnabled) continue;
            var m = Grow(t.worldRect, reach);
            if (clip is not { } c) clip = m;
            else
            {
                float x0 = MathF.Max(c.x, m.x), y0 = MathF.Max(c.y, m.y);
                float x1 = MathF.Min(c.x + c.width, m.x + m.width), y1 = MathF.Min(c.y + c.height, m.y + m.height);
                clip = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
            }
        }
        return clip;
    }

    DrawCommand Command(in DrawItem item, Color color) => new()
    {
        color = color,
        clipped = item.clipped,
        clip = item.clipped ? ToScreen(item.clipRect) : default,
    };

    void AddImage(Image image, in DrawItem item)
    {
        var color = Premultiplied(image.drawColor, item.alpha);
        if (color.A == 0) return;
        m_quads.Clear();
        image.BuildQuads(item.worldRect, item.unitScale, m_quads);
        var sprite = image.sprite;
        var command = Command(item, color);
        if (sprite == null)
        {
            foreach (var q in m_quads)
            {
                command.dest = ToScreen(q.destination);
                m_commands.Add(command);
            }
            return;
        }
        // How large the picture is drawn, so its texture need not be kept larger.
        float scale = 0f;
        foreach (var q in m_quads)
        {
            if (q.source.width > 0) scale = Math.Max(scale, q.destination.width / q.source.width);
            if (q.source.height > 0) scale = Math.Max(scale, q.destination.height / q.source.height);
        }
        var cached = m_textures.Get(sprite, scale, Shows(sprite));
        if (cached == null) return;
        var texture = cached.texture;
        // Sprite rectangles are in the picture's pixels with y up; the texture may hold a part of the
        // picture (its crop, top-left origin), stored smaller.
        var crop = cached.crop;
        float kx = crop.width > 0 ? (float)texture.Width / crop.width : 1f;
        float ky = crop.height > 0 ? (float)texture.Height / crop.height : 1f;
        float pictureHeight = sprite.height > 0 ? sprite.height : texture.Height;
        command.texture = texture;
        foreach (var q in m_quads)
        {
            var s = q.source;
            command.source = new Rectangle((s.x - crop.x0) * kx, (pictureHeight - s.y - s.height - crop.y0) * ky, s.width * kx, s.height * ky);
            command.dest = ToScreen(q.destination);
            m_commands.Add(command);
        }
    }

    /// <summary>
    /// The part of the picture that can be seen (picture pixels, top-left origin) when it is drawn
    /// past the window's edges; null when it lies within the window.
    /// </summary>
    PictureBox? Shows(Sprite sprite)
    {
        float w = m_flipWidth, h = m_flipHeight;
        PictureBox? seen = null;
        bool outside = false;
        foreach (var q in m_quads)
        {
            var d = q.destination;
            if (d.width <= 0 || d.height <= 0) continue;
            if (d.x >= -1 && d.y >= -1 && d.x + d.width <= w + 1 && d.y + d.height <= h + 1)
            {
                seen = seen?.Union(Part(q.source)) ?? Part(q.source);
                continue;
            }
            outside = true;
            float vx0 = Math.Max(d.x, 0), vy0 = Math.Max(d.y, 0), vx1 = Math.Min(d.x + d.width, w), vy1 = Math.Min(d.y + d.height, h);
            if (vx1 <= vx0 || vy1 <= vy0) continue;
            var s = q.source;
            // World and sprite rectangles are both y up; the part is turned to the picture's top-left origin.
            float sx0 = s.x + (vx0 - d.x) / d.width * s.width, sx1 = s.x + (vx1 - d.x) / d.width * s.width;
            float sy0 = s.y + (vy0 - d.y) / d.height * s.height, sy1 = s.y + (vy1 - d.y) / d.height * s.height;
            var part = new PictureBox((int)MathF.Floor(sx0), (int)MathF.Floor(sprite.height - sy1), (int)MathF.Ceiling(sx1), (int)MathF.Ceiling(sprite.height - sy0));
            seen = seen?.Union(part) ?? part;
        }
        if (!outside || seen is not { } box) return null;
        return new PictureBox(Math.Max(0, box.x0), Math.Max(0, box.y0), Math.Min(sprite.width, box.x1), Math.Min(sprite.height, box.y1));

        PictureBox Part(Rect s) => new((int)MathF.Floor(s.x), (int)MathF.Floor(sprite.height - s.y - s.height),
            (int)MathF.Ceiling(s.x + s.width), (int)MathF.Ceiling(sprite.height - s.y));
    }

    void AddText(Text text, in DrawItem item)
    {
        var color = Premultiplied(text.drawColor, item.alpha);
        m_text.Emit(text, ToScreen(item.worldRect), text.fontSize * item.unitScale, Command(item, color), m_commands);
    }

    Rectangle ToScreen(Rect r) => new(r.x, m_flipHeight - r.y - r.height, r.width, r.height);

    public static Color Premultiplied(PColor c, float alpha)
    {
        float a = Math.Clamp(c.a * alpha, 0f, 1f);
        return new Color(
            (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * a * 255f),
            (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * a * 255f),
            (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * a * 255f),
            (byte)MathF.Round(a * 255f));
    }

    // ---- drawing ----

    /// <summary>
    /// The topmost command that covers at least a quarter of <paramref name="box"/> with opaque pixels, and
    /// the part of the box it covers so; -1 when there is none.
    /// </summary>
    int Cover(PixelBox box, out PixelBox inner)
    {
        inner = PixelBox.Empty;
        if (box.Area < MinCoverArea) return -1;
        for (int i = m_shown.Count - 1; i >= 0; i--)
        {
            var c = m_shown[i];
            // The cheap tests first: a texture's pixels are read only for a quad that could do.
            if (c.color.A != 255 || c.Bounds().Intersect(box).Area * 4 < box.Area) continue;
            // With nothing under it in the box there is nothing to leave out (the table itself).
            if (!AnyBelow(i, box)) break;
            var part = OpaqueInside(c).Intersect(box);
            if (part.Area * 4 < box.Area) continue;
            inner = part;
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether the lowest picture reaching into <paramref name="box"/> paints all of it with opaque colour (the
    /// table): then clearing the box first would only be painted over.
    /// </summary>
    bool Underlaid(PixelBox box)
    {
        foreach (var c in m_shown)
        {
            if (!c.Bounds().Overlaps(box)) continue;
            if (c.color.A != 255) return false;
            return OpaqueInside(c).Contains(box);
        }
        return false;
    }

    bool AnyBelow(int index, PixelBox box)
    {
        for (int j = 0; j < index; j++)
            if (m_shown[j].Bounds().Overlaps(box)) return true;
        return false;
    }

    /// <summary>The pixels a command paints with opaque colour, or an empty box where that is not known.</summary>
    PixelBox OpaqueInside(in DrawCommand c)
    {
        PixelBox inside;
        if (c.texture.Id == 0) inside = PixelBox.Inside(c.dest);
        else
        {
            var t = c.texture;
            int inset = m_opaque.Inset(t);
            if (inset < 0 || c.dest.Width <= 0 || c.dest.Height <= 0) return PixelBox.Empty;
            // Every texel opaque: so is every sample, whatever part of it the quad shows (the table's cropped
            // picture), and every pixel whose centre the quad covers.
            if (inset == 0) inside = PixelBox.Inside(c.dest);
            else
            {
                // Else only a quad that shows its whole texture, the right way round.
                if (MathF.Abs(c.source.X) > 0.01f || MathF.Abs(c.source.Y) > 0.01f
                    || MathF.Abs(c.source.Width - t.Width) > 0.01f || MathF.Abs(c.source.Height - t.Height) > 0.01f) return PixelBox.Empty;
                // Filtering reads a texel around each sample (more where mipmaps are read): a margin of two
                // texels and two pixels keeps every covered pixel on opaque texels.
                float kx = c.dest.Width / t.Width, ky = c.dest.Height / t.Height;
                float mx = (inset + 2) * Math.Max(kx, 1f) + 2, my = (inset + 2) * Math.Max(ky, 1f) + 2;
                inside = PixelBox.Inside(new Rectangle(c.dest.X + mx, c.dest.Y + my, c.dest.Width - 2 * mx, c.dest.Height - 2 * my));
            }
        }
        return c.clipped ? inside.Intersect(PixelBox.Rounded(c.clip)) : inside;
    }

    /// <summary>Draws the commands from <paramref name="from"/> on that reach into <paramref name="damage"/>, each held within it.</summary>
    void Raster(PixelBox damage, int from)
    {
        for (int i = from; i < m_shown.Count; i++)
        {
            var c = m_shown[i];
            var bounds = c.Bounds();
            if (!bounds.Overlaps(damage)) continue;
            SetScissor(c.clipped ? PixelBox.Rounded(c.clip).Intersect(damage) : damage);
            if (c.texture.Id == 0) Raylib.DrawRectangleRec(c.dest, c.color);
            else Raylib.DrawTexturePro(c.texture, c.source, c.dest, Vector2.Zero, 0f, c.color);
        }
    }

    void SetScissor(PixelBox box)
    {
        if (m_scissor && box.Equals(m_scissorBox)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // GL's scissor box counts rows from the bottom.
        Rlgl.Scissor(box.x0, m_height - box.y1, Math.Max(0, box.x1 - box.x0), Math.Max(0, box.y1 - box.y0));
        m_scissor = true;
        m_scissorBox = box;
    }

    public void Dispose()
    {
        if (m_targetValid) Raylib.UnloadRenderTexture(m_target);
        m_targetValid = false;
        m_textures.Dispose();
        m_fonts.Dispose();
        m_ring.Dispose();
    }

    // The binding of raylib-cs 7.0.2 declares this one without its parameters.
    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
