using System.Numerics;
using Framework.Core;
using Game.Config;
using Game.Framework;
using Game.Framework.UI;
using Platform.App;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;
using Game.Tests.TestSupport;

namespace Game.Tests.Features;

/// <summary>
/// The real game on a fresh test host: the shipped content, the start scene "Main" up to the loaded Main
/// module, then the feature views opened through the view manager and driven by pointer input.
/// </summary>
public abstract class FeatureTest : HostTest
{
    /// <summary>The real start, until the table view is up.</summary>
    protected void StartGame() => LoadMain(withTableView: true);

    /// <summary>Loads and shows a view in this frame (so its entrance has not moved yet) and returns it.</summary>
    protected T Show<T>(string name, Bundle? bundle = null) where T : UIView
    {
        ui.LoadView(name);
        ui.Show(name, bundle);
        Assert.True(ui.IsViewActive(name), name + " shown");
        return ui.GetView<T>(name)!;
    }

    /// <summary>Shows a view and lets its entrance finish, so it takes touches.</summary>
    protected T Open<T>(string name, Bundle? bundle = null) where T : UIView
    {
        var view = Show<T>(name, bundle);
        Settle();
        Assert.True(view.isControlEnabled, name + " takes touches after its entrance");
        return view;
    }

    /// <summary>Runs past the longest view transition.</summary>
    protected void Settle() => host.Run(UITween.DefaultDuration + 0.1);

    /// <summary>Taps the element at a path below a view ("SettingView/Content/ToggleHint").</summary>
    protected void Tap(string pathBelowViewRoot) => host.TapPath(ViewRoot + pathBelowViewRoot);

    protected static T Component<T>(string pathBelowViewRoot) where T : Component =>
        TestHost.Find(ViewRoot + pathBelowViewRoot).GetComponent<T>() ?? throw new InvalidOperationException(pathBelowViewRoot + " has no " + typeof(T).Name);

    protected static Vector3 LocalPosition(UIView view) => view.rectElement.localPosition;
}

/// <summary>
/// Replaces the program that opens links and mail with a script that records its one argument, so a test
/// sees what the game would open without starting a browser.
/// </summary>
public sealed class LinkRecorder : IDisposable
{
    private readonly string m_saved = Application.urlOpenerCommand;
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "links-" + Guid.NewGuid().ToString("N"));
    private int m_count;

    public LinkRecorder()
    {
        Directory.CreateDirectory(m_dir);
        string opener = Path.Combine(m_dir, "open");
        File.WriteAllText(opener,
            $"#!/bin/sh\nn=$(ls '{m_dir}' | grep -c '^link-')\nprintf '%s' \"$1\" > '{m_dir}/tmp-$$' && mv '{m_dir}/tmp-$$' \"{m_dir}/link-$n\"\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Application.urlOpenerCommand = opener;
    }

    /// <summary>Waits (in real time) for the next link the game opened and returns it.</summary>
    public string Next()
    {
        string file = Path.Combine(m_dir, "link-" + m_count);
        for (int i = 0; i < 500 && !File.Exists(file); i++) Thread.Sleep(10);
        Assert.True(File.Exists(file), "a link was opened");
        m_count++;
        return File.ReadAllText(file);
    }

    public void Dispose()
    {
        Application.urlOpenerCommand = m_saved;
        try { Directory.Delete(m_dir, true); }
        catch (IOException) { }
    }
}
