using Platform.Scene;

namespace Game.Framework.UI;

/// <summary>An element that shows one data item of type D.</summary>
public abstract class DefaultUIListElement<D> : UIListElement
{
    public abstract void UpdateData(D data);

    public virtual void Repaint() { }
}

/// <summary>The ready adapter over a list of D: each element of type T shows the item at its index.</summary>
public class DefaultUIListAdapter<T, D> : UIListAdapter<T> where T : DefaultUIListElement<D>, new()
{
    private List<D>? m_data;

    public IReadOnlyList<D>? data => m_data;

    public void SetData(List<D>? data) => m_data = data;

    public override int GetElementCount() => m_data?.Count ?? 0;

    public override T OnElementBind(RectTransform transform)
    {
        var element = new T();
        element.Init(transform);
        return element;
    }

    public override void OnElementUpdate(int index, T element)
    {
        if (m_data != null && index >= 0 && index < m_data.Count) element.UpdateData(m_data[index]);
    }

    public override void OnElementRepaint(int index, T element) => element.Repaint();
}
