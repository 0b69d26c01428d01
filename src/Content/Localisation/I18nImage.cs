using Platform.UI;

namespace Content.Localisation;

/// <summary>Shows the current language's sprite named <see cref="BaseI18nComponent.id"/> at the sprite's own size.</summary>
public class I18nImage : BaseI18nComponent
{
    private Image? mImage;

    public override void I18nUpdate()
    {
        if (string.IsNullOrEmpty(id)) return;
        mImage ??= GetComponent<Image>();
        if (mImage == null) return;
        mImage.sprite = I18n.GetSprite(id);
        mImage.SetNativeSize();
    }
}
