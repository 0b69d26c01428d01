namespace Content.Localisation;

/// <summary>An <see cref="I18nText"/> that also takes the current language's font named <see cref="m_fontName"/>.</summary>
public class I18nBitmapFontText : I18nText
{
    public string m_fontName = "";

    public override void I18nUpdate()
    {
        if (string.IsNullOrEmpty(id) || text == null) return;
        text.font = I18n.GetFont(m_fontName);
        text.text = I18n.GetValue(id);
    }
}
