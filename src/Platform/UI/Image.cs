using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>One textured quad of an image: where it goes (world) and which part of the texture it shows.</summary>
public readonly struct ImageQuad
{
    public ImageQuad(Rect destination, Rect source)
    {
        this.destination = destination;
        this.source = source;
    }

    /// <summary>World rectangle (screen pixels, y up).</summary>
    public readonly Rect destination;

    /// <summary>Texture rectangle in pixels, origin at the texture's bottom-left.</summary>
    public readonly Rect source;
}

/// <summary>Draws a sprite: stretched, nine-sliced, or partially filled from one side.</summary>
public class Image : Graphic
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for a horizontal fill.</summary>
    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>Values of <see cref="fillOrigin"/> for a vertical fill.</summary>
    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    private Sprite? m_sprite;
    private Type m_type = Type.Simple;
    private FillMethod m_fillMethod = FillMethod.Horizontal;
    private int m_fillOrigin;
    private float m_fillAmount = 1f;
    private bool m_preserveAspect;
    private bool m_fillCenter = true;

    public Sprite? sprite
    {
        get => m_sprite;
        set
        {
            if (ReferenceEquals(m_sprite, value)) return;
            m_sprite = value;
            RenderState.MarkChanged();
        }
    }

    public Type type
    {
        get => m_type;
        set { if (m_type != value) { m_type = value; RenderState.MarkChanged(); } }
    }

    public FillMethod fillMethod
    {
        get => m_fillMethod;
        set { if (m_fillMethod != value) { m_fillMethod = value; RenderState.MarkChanged(); } }
    }

    /// <summary>0: fill from the left (bottom), 1: from the right (top).</summary>
    public int fillOrigin
    {
        get => m_fillOrigin;
        set { if (m_fillOrigin != value) { m_fillOrigin = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Visible part of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => m_fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (m_fillAmount == v) return;
            m_fillAmount = v;
            RenderState.MarkChanged();
        }
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect
    {
        get => m_preserveAspect;
        set { if (m_preserveAspect != value) { m_preserveAspect = value; RenderState.MarkChanged(); } }
    }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool fillCenter
    {
        get => m_fillCenter;
        set { if (m_fillCenter != value) { m_fillCenter = value; RenderState.MarkChanged(); } }
    }

    public bool hasBorder => m_sprite != null && m_sprite.border != Vector4.Zero;

    public override void SetNativeSize()
    {
        if (m_sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(m_sprite.rect.width, m_sprite.rect.height);
    }

    /// <summary>
    /// The quads to draw for the element's world rectangle. <paramref name="unitScale"/> is world units
    /// per local unit (it scales slice borders). Without a sprite the whole rectangle is one quad with
    /// an empty source (a flat colour).
    /// </summary>
    public void BuildQuads(Rect world, float unitScale, List<ImageQuad> quads)
    {
        var src = m_sprite?.rect ?? default;
        switch (m_type)
        {
            case Type.Sliced when hasBorder:
                BuildSliced(world, src, m_sprite!.border, unitScale, quads);
                return;
            case Type.Filled:
            {
                var dest = m_preserveAspect ? FitAspect(world, src) : world;
                if (m_fillAmount <= 0f) return;
                Cut(ref dest, ref src, m_fillAmount, m_fillMethod == FillMethod.Horizontal, m_fillOrigin != 0);
                quads.Add(new ImageQuad(dest, src));
                return;
            }
            default:
                quads.Add(new ImageQuad(m_preserveAspect ? FitAspect(world, src) : world, src));
                return;
        }
    }

    private Rect FitAspect(Rect r, Rect src)
    {
        if (src.width <= 0f || src.height <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float spriteRatio = src.width / src.height;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        return r;
    }

    private static void Cut(ref Rect dest, ref Rect src, float amount, bool horizontal, bool fromFar)
    {
        if (horizontal)
        {
            float dw = dest.width * amount, sw = src.width * amount;
            if (fromFar)
            {
                dest.x += dest.width - dw;
                src.x += src.width - sw;
            }
            dest.width = dw;
            src.width = sw;
        }
        else
        {
            float dh = dest.height * amount, sh = src.height * amount;
            if (fromFar)
            {
                dest.y += dest.height - dh;
                src.y += src.height - sh;
            }
            dest.height = dh;
            src.height = sh;
        }
    }

    private void BuildSliced(Rect world, Rect src, Vector4 border, float unitScale, List<ImageQuad> quads)
    {
        // Destination borders shrink together when the rectangle is smaller than both of them.
        float l = border.X * unitScale, b = border.Y * unitScale, r = border.Z * unitScale, t = border.W * unitScale;
        if (l + r > world.width && l + r > 0f) { float k = world.width / (l + r); l *= k; r *= k; }
        if (b + t > world.height && b + t > 0f) { float k = world.height / (b + t); b *= k; t *= k; }

        Span<float> dx = stackalloc float[] { world.xMin, world.xMin + l, world.xMax - r, world.xMax };
        Span<float> dy = stackalloc float[] { world.yMin, world.yMin + b, world.yMax - t, world.yMax };
        Span<float> sx = stackalloc float[] { src.xMin, src.xMin + border.X, src.xMax - border.Z, src.xMax };
        Span<float> sy = stackalloc float[] { src.yMin, src.yMin + border.Y, src.yMax - border.W, src.yMax };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !m_fillCenter) continue;
                var d = Rect.MinMaxRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                if (d.width <= 0f || d.height <= 0f) continue;
                quads.Add(new ImageQuad(d, Rect.MinMaxRect(sx[i], sy[j], sx[i + 1], sy[j + 1])));
            }
        }
    }
}
