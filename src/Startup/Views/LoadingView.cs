/*
 * Drives a loading bar that has no transition, resetting its slider to zero on show and copying
 * reported progress into it.
 */
using Game.Framework;
using Game.Framework.UI;
using Platform.UI;

namespace Startup.Views;

/// <summary>A module load's progress as a bar; it shows and hides at once.</summary>
public sealed class LoadingView : UIView, ILoadingView
{
    private Slider? m_Slider;

    protected override void OnInit() => m_Slider = rectElement.Find("Content/Slider")?.sceneObject.GetComponent<Slider>();

    protected override void OnShow()
    {
        if (m_Slider != null) m_Slider.value = 0f;
    }

    void ILoadingView.Show() => UIManager.instance.OnViewShow(this, null);

    /// <summary>
    /// The explicit implementation is not reachable by its simple name, so this calls the inherited
    /// Hide and does not recurse.
    /// </summary>
    void ILoadingView.Hide() => Hide();

    public float GetViewShowProgress() => 1f;

    public float GetViewHideProgress() => 1f;

    public void OnProgress(float progress)
    {
        if (m_Slider != null) m_Slider.value = progress;
    }
}
