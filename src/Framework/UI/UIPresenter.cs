namespace Game.Framework.UI;

/// <summary>Logic that drives a passive view; the view only finds its widgets.</summary>
public abstract class UIPresenter<T> where T : class
{
    protected T? m_View;

    public virtual void Init(T view) => m_View = view;
}
