using Platform.Scene;

namespace Content.Localisation;

/// <summary>
/// A component that shows something of the current language under the key <see cref="id"/>. It registers
/// with <see cref="I18n"/> when it starts (and refreshes once) and leaves the registry when destroyed.
/// </summary>
public abstract class BaseI18nComponent : Behaviour
{
    public string id = "";

    public abstract void I18nUpdate();

    protected override void Start()
    {
        I18n.OnI18nComponentEnable(this);
        I18nUpdate();
    }

    protected override void OnDestroy() => I18n.OnI18nComponentDisable(this);
}
