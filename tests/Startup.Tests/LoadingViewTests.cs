/*
 * Shows and hides the plain and the cloud loading view through ILoadingView and checks slider,
 * activity and reported progress. The constructor ships content and starts the scene with the
 * startup views, after which Load brings in one view by name. The plain view changes at once,
 * while the cloud view follows its animation clips, so that test has to let time pass.
 */
using Game.Framework;
using Game.Framework.UI;
using Platform.Testing;
using Platform.UI;
using Startup.Tests.Support;
using Startup.Views;

namespace Startup.Tests;

/// <summary>The two progress views a module load can show, on their real view assets.</summary>
public sealed class LoadingViewTests : UpdateTest
{
    public LoadingViewTests()
    {
        Ship(hotFix: false);
        StartScene(UseStartupViews);
    }

    /// <summary>
    /// Loading is asynchronous and no callback is passed, so the view is fetched once the manager
    /// reports it as loaded.
    /// </summary>
    private T Load<T>(string name) where T : UIView
    {
        UIManager.instance.LoadViewAsync(name, null);
        WaitFor(() => UIManager.instance.IsViewLoaded(name), name + " loaded");
        return UIManager.instance.GetView<T>(name)!;
    }

    private static Slider SliderOf(string name) => TestHost.Find($"Engine/Canvas/ViewRoot/{name}/Content/Slider").GetComponent<Slider>()!;

    [Fact]
    public void The_loading_view_shows_the_progress_from_0_on_each_show()
    {
        var view = Load<LoadingView>("LoadingView");
        ILoadingView loading = view;

        loading.Show();
        loading.OnProgress(0.6f);
        Assert.True(UIManager.instance.IsViewActive("LoadingView"));
        Assert.Equal(0.6f, SliderOf("LoadingView").value, 3);
        // With no animation to wait for, both progresses are complete at once.
        Assert.Equal((1f, 1f), (loading.GetViewShowProgress(), loading.GetViewHideProgress()));

        loading.Hide();
        Assert.False(UIManager.instance.IsViewActive("LoadingView"));
        loading.Show();
        // The 0.6 set before hiding must not reappear on the next show.
        Assert.Equal(0f, SliderOf("LoadingView").value);
    }

    [Fact]
    public void The_cloud_view_stays_up_until_its_hide_animation_has_ended()
    {
        ILoadingView loading = Load<LoadingCloudView>("LoadingCloudView");
        var clouds = TestHost.Find("Engine/Canvas/ViewRoot/LoadingCloudView/Content/CloudRoot").GetComponent<Animator>()!;

        loading.Show();
        Assert.Equal("Show", clouds.currentClipName);
        // The show progress stays 0 while the clip plays and is 1 after a second.
        Assert.Equal(0f, loading.GetViewShowProgress());
        host.Run(1);
        // The end of the closing clouds only says the view is fully shown.
        Assert.Equal(1f, loading.GetViewShowProgress());
        Assert.True(UIManager.instance.IsViewActive("LoadingCloudView"));

        loading.OnProgress(0.5f);
        // Hide only starts the closing clip. The view stays active through the next frame and is
        // deactivated when the clip has ended, at which point the hide progress is 1.
        loading.Hide();
        Assert.Equal("Hide", clouds.currentClipName);
        Assert.Equal(0f, loading.GetViewHideProgress());
        host.Step();
        Assert.True(UIManager.instance.IsViewActive("LoadingCloudView"));
        host.Run(1);
        Assert.False(UIManager.instance.IsViewActive("LoadingCloudView"));
        Assert.Equal(1f, loading.GetViewHideProgress());

        loading.Show();
        Assert.Equal(0f, SliderOf("LoadingCloudView").value);
    }
}
