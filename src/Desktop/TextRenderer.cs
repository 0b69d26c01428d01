using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.UI;
using Raylib_cs;

namespace Desktop;

/// <summary>Measures text with the real font files, so the game's layout agrees with what is drawn.</summary>
sealed class FontMeasurer(FontFile regular, FontFile? bold) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> line, int fontSize, bool isBold)
    {
        var file = isBold && bold != null ? bold : regular;
        long units = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int c = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                c = char.ConvertToUtf32(line[i], line[++i]);
            if (c == '\r' || c == '\n') continue;
            units += file.Advance(c);
        }
        return units * (float)fontSize / file.UnitsPerEm;
    }

    public float LineHeight(int fontSize) => regular.LineHeightForEm(fontSize);
}

/// <summary>
/// Lays text out at the pixel size it is drawn at and draws it glyph by glyph from the atlas of
/// that size, each glyph on whole pixels. Layouts are kept per text until anything they depend on changes.
/// </summary>
sealed unsafe class TextRenderer
{
    struct GlyphQuad
    {
        public Rectangle source;
        public Rectangle dest; // relative to the rectangle's rounded top-left corner, y down
    }

    sealed class Layout
    {
        public string text = "";
        public int fontSize;
        public float emPixels, width, height, lineSpacing;
        public TextAnchor alignment;
        public bool bold;
        public HorizontalWrapMode horizontal;
        public VerticalWrapMode vertical;
        public FontAtlas? atlas;
        public int generation;
        public readonly List<GlyphQuad> quads = new();
    }

    readonly FontLibrary m_fonts;
    readonly FontFace m_regular;
    readonly FontFace? m_bold;
    readonly ConditionalWeakTable<Text, Layout> m_layouts = new();

    public TextRenderer(FontLibrary fonts, FontFace regular, FontFace? bold)
    {
        m_fonts = fonts;
        m_regular = regular;
        m_bold = bold;
    }

    /// <summary>
    /// Adds the glyph quads of a text laid out in a framebuffer rectangle (top-left origin), each a copy
    /// of <paramref name="template"/> (its premultiplied colour and mask) with the glyph's texture and places.
    /// </summary>
    public void Emit(Text text, Rectangle rect, float emPixels, DrawCommand template, List<DrawCommand> commands)
    {
        var tint = template.color;
        if (text.text.Length == 0 || emPixels < 1f || tint.A == 0) return;
        var face = text.bold && m_bold != null ? m_bold : m_regular;
        var layout = m_layouts.GetOrCreateValue(text);
        int[]? cps = null;
        bool same = SameInputs(layout, text, emPixels, rect);
        if (!same)
        {
            cps = TextLayout.Codepoints(text.text);
            face.Want(cps);
        }
        // Asked every frame: the atlas may be a stand-in size, or stale after new code points.
        var atlas = m_fonts.Atlas(face, emPixels);
        if (atlas == null) return;
        if (!same || atlas != layout.atlas || atlas.generation != layout.generation)
            Build(layout, text, face, atlas, cps ?? TextLayout.Codepoints(text.text), emPixels, rect);
        template.texture = atlas.font.Texture;
        float x = MathF.Round(rect.X), y = MathF.Round(rect.Y);
        foreach (var q in layout.quads)
        {
            var d = q.dest;
            d.X += x;
            d.Y += y;
            template.source = q.source;
            template.dest = d;
            commands.Add(template);
        }
    }

    static bool SameInputs(Layout l, Text t, float emPixels, Rectangle rect) =>
        (ReferenceEquals(l.text, t.text) || l.text == t.text)
        && l.fontSize == t.fontSize && l.emPixels == emPixels && l.width == rect.Width && l.height == rect.Height
        && l.alignment == t.alignment && l.horizontal == t.horizontalOverflow && l.vertical == t.verticalOverflow
        && l.lineSpacing == t.lineSpacing && l.bold == t.bold;

    static void Build(Layout l, Text t, FontFace face, FontAtlas atlas, int[] cps, float emPixels, Rectangle rect)
    {
        l.text = t.text;
        l.fontSize = t.fontSize;
        l.emPixels = emPixels;
        l.width = rect.Width;
        l.height = rect.Height;
        l.alignment = t.alignment;
        l.horizontal = t.horizontalOverflow;
        l.vertical = t.verticalOverflow;
        l.lineSpacing = t.lineSpacing;
        l.bold = t.bold;
        l.atlas = atlas;
        l.generation = atlas.generation;
        l.quads.Clear();

        var file = face.file;
        float perUnit = emPixels / file.UnitsPerEm;
        float Advance(int c) => file.Advance(c) * perUnit;
        float wrapWidth = t.horizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width + 0.01f : float.PositiveInfinity;
        var lines = TextLayout.Lines(cps, Advance, wrapWidth);

        float lineHeight = file.LineHeightForEm(emPixels) * Math.Max(0.01f, t.lineSpacing);
        int count = lines.Count;
        // Lines that do not fit are dropped, but the first always shows: a label sized a little
        // small for this font should still read.
        if (t.verticalOverflow == VerticalWrapMode.Truncate)
            count = Math.Clamp((int)MathF.Floor(rect.Height / lineHeight + 0.01f), 1, count);
        float blockHeight = count * lineHeight;
        float top = MathF.Round((rect.Height - blockHeight) * Text.VerticalFactor(t.alignment));
        float hf = Text.HorizontalFactor(t.alignment);

        var font = atlas.font;
        float scale = emPixels / atlas.emPixels;
        float pad = font.GlyphPadding;
        for (int i = 0; i < count; i++)
        {
            var line = lines[i];
            float lineTop = MathF.Round(top + i * lineHeight);
            float pen = (rect.Width - line.Width) * hf;
            for (int k = line.Start; k < line.Start + line.Length; k++)
            {
                int c = cps[k];
                if (c > 32 && atlas.index.TryGetValue(c, out int gi))
                {
                    var rec = font.Recs[gi];
                    var glyph = font.Glyphs[gi];
                    if (rec.Width > 0 && rec.Height > 0)
                    {
                        l.quads.Add(new GlyphQuad
                        {
                            source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                            dest = new Rectangle(
                                MathF.Round(pen) + (glyph.OffsetX - pad) * scale,
                                lineTop + (glyph.OffsetY - pad) * scale,
                                (rec.Width + 2 * pad) * scale,
                                (rec.Height + 2 * pad) * scale),
                        });
                    }
                }
                pen += Advance(c);
            }
        }
    }
}
