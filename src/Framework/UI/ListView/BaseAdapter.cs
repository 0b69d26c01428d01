using Platform.Scene;

namespace Game.Framework.UI;

/// <summary>
/// An adapter over a list of T2 whose subclass binds the data itself (<see cref="UIListAdapter{T}.OnElementUpdate"/>);
/// <see cref="InitElement"/> lets it set up each new element once.
/// </summary>
public abstract class BaseAdapter<T1, T2> : UIListAdapter<T1> where T1 : UIListElement, new()
{
    protected List<T2> m_data = new();

    public IReadOnlyList<T2> data => m_data;

    public void SetData(List<T2> data) => m_data = data ?? new List<T2>();

    public override int GetElementCount() => m_data.Count;

    public override T1 OnElementBind(RectTransform transform)
    {
        var element = new T1();
        element.Init(transform);
        InitElement(element);
        return element;
    }

    protected virtual void InitElement(T1 element) { }

    public override void OnElementRepaint(int index, T1 element) { }
}
