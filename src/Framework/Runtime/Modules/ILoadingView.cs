namespace Game.Framework;

/// <summary>A view that shows the progress of a module load.</summary>
public interface ILoadingView
{
    void Show();

    void Hide();

    /// <summary>How far the view's entrance has come, 0 to 1.</summary>
    float GetViewShowProgress();

    /// <summary>How far the view's exit has come, 0 to 1.</summary>
    float GetViewHideProgress();

    void OnProgress(float progress);
}
