using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Content.Localisation;

/// <summary>
/// Keeps the elements below it stacked from the top as they were laid out, each text as tall as its lines in
/// the language shown, and grows or shrinks itself to fit them, so a page written for one language has no gaps
/// or overlaps in another. The children are top-anchored bands; the gaps between them are kept.
/// </summary>
public sealed class I18nTextStack : Behaviour
{
    private RectTransform[] m_children = [];
    private float[] m_gaps = [];
    private float m_tail;
    private string?[] m_stacked = [];
    private float m_width = -1f;

    protected override void Start()
    {
        var rt = transform;
        m_children = Enumerable.Range(0, rt.childCount).Select(rt.GetChild).ToArray();
        m_gaps = new float[m_children.Length];
        m_stacked = new string?[m_children.Length];
        float bottom = 0f;
        for (int i = 0; i < m_children.Length; i++)
        {
            float top = -m_children[i].anchoredPosition.Y;
            m_gaps[i] = top - bottom;
            bottom = top + m_children[i].sizeDelta.Y;
        }
        m_tail = rt.sizeDelta.Y - bottom;
        Restack();
    }

    protected override void LateUpdate()
    {
        if (m_width != transform.rect.width) { Restack(); return; }
        for (int i = 0; i < m_children.Length; i++)
        {
            if (!ReferenceEquals(TextOf(m_children[i])?.text, m_stacked[i])) { Restack(); return; }
        }
    }

    private void Restack()
    {
        m_width = transform.rect.width;
        float y = 0f;
        for (int i = 0; i < m_children.Length; i++)
        {
            var child = m_children[i];
            y += m_gaps[i];
            var text = TextOf(child);
            m_stacked[i] = text?.text;
            float height = text != null ? MathF.Ceiling(text.preferredHeight + 2f) : child.sizeDelta.Y;
            child.anchoredPosition = new Vector2(child.anchoredPosition.X, -y);
            child.sizeDelta = new Vector2(child.sizeDelta.X, height);
            y += height;
        }
        transform.sizeDelta = new Vector2(transform.sizeDelta.X, y + m_tail);
    }

    private static Text? TextOf(RectTransform child) => child.sceneObject.GetComponent<Text>();
}
