using Framework.Core;
using Game.Framework;
using Game.Framework.UI;
using Platform.UI;

namespace Startup.Views;

/// <summary>
/// A module load's progress behind two banks of cloud: they close over the screen when it shows ("Show") and part
/// when it hides ("Hide"); the view goes away only when the parting has ended (the clip's "end" event).
/// </summary>
public sealed class LoadingCloudView : UIView, ILoadingView
{
    public const string ShowClip = "Show";
    public const string HideClip = "Hide";
    public const string EndEvent = "end";

    private Slider? m_Slider;
    private Animator? m_Animator;
    private AnimationEventAdapter? m_Adapter;
    private float m_ViewProgress;
    private bool m_IsShowState;

    protected override void OnInit()
    {
        m_Slider = rectElement.Find("Content/Slider")?.sceneObject.GetComponent<Slider>();
        var clouds = rectElement.Find("Content/CloudRoot")?.sceneObject;
        m_Animator = clouds?.GetComponent<Animator>();
        m_Adapter = clouds == null ? null : clouds.GetComponent<AnimationEventAdapter>() ?? clouds.AddComponent<AnimationEventAdapter>();
        m_Adapter?.Add(EndEvent, OnEnd);
    }

    protected override void OnShow()
    {
        m_Animator?.Play(ShowClip);
        if (m_Slider != null) m_Slider.value = 0f;
    }

    void ILoadingView.Show()
    {
        m_ViewProgress = 0f;
        m_IsShowState = true;
        UIManager.instance.OnViewShow(this, null);
    }

    void ILoadingView.Hide()
    {
        m_ViewProgress = 0f;
        m_IsShowState = false;
        m_Animator?.Play(HideClip);
    }

    public float GetViewShowProgress() => m_ViewProgress;

    public float GetViewHideProgress() => m_ViewProgress;

    public void OnProgress(float progress)
    {
        if (m_Slider != null) m_Slider.value = progress;
    }

    private void OnEnd()
    {
        m_ViewProgress = 1f;
        if (!m_IsShowState) Hide();
    }
}
