using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Content.Localisation;

/// <summary>
/// Keeps a button's icon and label centred together, the icon left of the label, at whatever width the label's
/// text takes in the language shown.
/// </summary>
public sealed class I18nIconLabel : Behaviour
{
    public RectTransform? icon;

    public Text? label;

    /// <summary>Space between the icon and the label.</summary>
    public float gap = 12f;

    private string? m_laidOut;

    protected override void Start() => Layout();

    protected override void LateUpdate()
    {
        if (label != null && !ReferenceEquals(label.text, m_laidOut)) Layout();
    }

    private void Layout()
    {
        if (icon == null || label == null) return;
        m_laidOut = label.text;
        float iconW = icon.sizeDelta.X;
        float textW = label.preferredWidth;
        float left = -(iconW + gap + textW) / 2f;
        icon.anchoredPosition = new Vector2(left + iconW / 2f, icon.anchoredPosition.Y);
        var rt = label.rectTransform;
        rt.anchoredPosition = new Vector2(left + iconW + gap + textW / 2f, rt.anchoredPosition.Y);
        rt.sizeDelta = new Vector2(textW + 8f, rt.sizeDelta.Y);
    }
}
