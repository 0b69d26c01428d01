using Platform.UI;

namespace Content.Localisation;

/// <summary>Sets the text element on its object to the current language's text for <see cref="BaseI18nComponent.id"/>.</summary>
public class I18nText : BaseI18nComponent
{
    private Text? mText;

    protected Text? text => mText ??= GetComponent<Text>();

    public override void I18nUpdate()
    {
        if (string.IsNullOrEmpty(id) || text == null) return;
        text.text = I18n.GetValue(id);
    }

    /// <summary>Shows another key at once.</summary>
    public void SetId(string id)
    {
        this.id = id;
        I18nUpdate();
    }
}
