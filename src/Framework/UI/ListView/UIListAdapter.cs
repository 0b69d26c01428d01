using Platform.Scene;

namespace Game.Framework.UI;

/// <summary>What a recycling list asks of its data: how many items, an element for a fresh clone, and binding by index.</summary>
public abstract class UIListAdapter<T> where T : UIListElement
{
    /// <summary>The list this adapter serves (set by <see cref="UIListView{T}.SetListAdapter"/>).</summary>
    public UIListView<T>? listView;

    public abstract int GetElementCount();

    /// <summary>The heavier refresh of an element, on building and on a full repaint.</summary>
    public abstract void OnElementRepaint(int index, T element);

    /// <summary>Shows data item <paramref name="index"/> on the element.</summary>
    public abstract void OnElementUpdate(int index, T element);

    /// <summary>Makes the element object for a clone of the template.</summary>
    public abstract T OnElementBind(RectTransform transform);
}
