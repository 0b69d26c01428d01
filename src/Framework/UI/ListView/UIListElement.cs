using Platform.Scene;

namespace Game.Framework.UI;

/// <summary>
/// One element tree of a recycling list, bound to whichever data item its place in the list shows now. The
/// list sets <see cref="index"/> as it moves the element; subclasses find their parts in <see cref="OnBind"/>.
/// </summary>
public abstract class UIListElement
{
    public RectTransform transform = null!;
    public SceneObject sceneObject = null!;
    public RectTransform rectElement = null!;

    /// <summary>The data item the element stands for; outside 0 to count − 1 the element is hidden.</summary>
    public int index { get; internal set; }

    public void Init(RectTransform trans)
    {
        transform = trans;
        sceneObject = trans.sceneObject;
        rectElement = trans;
        OnBind();
    }

    /// <summary>Finds the element's parts; runs once, when the list makes the element.</summary>
    protected abstract void OnBind();

    public void Show() => sceneObject.SetActive(true);

    public void Hide() => sceneObject.SetActive(false);
}
