using System.Collections;
using Framework.Core;
using Platform.Core;
using Platform.Scene;

namespace Game.Framework.UI;

/// <summary>
/// A part of a view with its own element and logic (a panel, a list item). Subclasses keep a
/// parameterless constructor (for <see cref="UIView.GetChildView{T}"/>) and one taking the element
/// (for fields marked with <see cref="ComponentAttribute"/>).
/// </summary>
public abstract class UIChildView
{
    private UpdateAdapter? m_RoutineCarrier;

    protected UIChildView() { }

    protected UIChildView(RectTransform trans) => Init(trans);

    public RectTransform rectElement { get; private set; } = null!;

    public RectTransform transform => rectElement;

    public SceneObject sceneObject { get; private set; } = null!;

    public void Init(RectTransform trans)
    {
        rectElement = trans;
        sceneObject = trans.sceneObject;
        OnInit();
    }

    protected abstract void OnInit();

    /// <summary>Brings the element to the front of its siblings and activates it.</summary>
    public virtual void Show()
    {
        rectElement.SetAsLastSibling();
        sceneObject.SetActive(true);
    }

    public virtual void Hide()
    {
        if (sceneObject.activeSelf) sceneObject.SetActive(false);
    }

    private UpdateAdapter RoutineCarrier
    {
        get
        {
            if (m_RoutineCarrier == null || m_RoutineCarrier.isDestroyed)
                m_RoutineCarrier = sceneObject.GetComponent<UpdateAdapter>() ?? sceneObject.AddComponent<UpdateAdapter>();
            return m_RoutineCarrier;
        }
    }

    public Routine StartRoutine(IEnumerator routine) => RoutineCarrier.StartCoroutine(routine);

    public void StopRoutine(Routine? routine) => RoutineCarrier.StopCoroutine(routine);
}
