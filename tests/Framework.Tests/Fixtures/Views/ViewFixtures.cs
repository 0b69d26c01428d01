using System.Text;
using Framework.Core;
using Game.Config;
using Game.Framework;
using Game.Framework.UI;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Framework.Tests.Fixtures.Views;

/// <summary>Small view assets with the element names the view tests use, at the real view addresses.</summary>
public static class ViewPrefabs
{
    private const string Stretch = """{ "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }""";

    /// <summary>A full-screen view: touch receiver, canvas group, a background that takes touches.</summary>
    public static string Page(string name, string children = "") => $$"""
        {
          "name": "{{name}}",
          "rect": {{Stretch}},
          "components": [
            { "type": "Image", "color": [0.1, 0.3, 0.1, 1], "raycastTarget": true },
            { "type": "CanvasGroup" },
            { "type": "GraphicRaycaster" }
          ],
          "children": [{{children}}]
        }
        """;

    /// <summary>A dialog: a transparent full-screen root with a close button and a content panel of two buttons.</summary>
    public static string Dialog(string name) => $$"""
        {
          "name": "{{name}}",
          "rect": {{Stretch}},
          "components": [{ "type": "CanvasGroup" }, { "type": "GraphicRaycaster" }],
          "children": [
            { "name": "Content",
              "rect": { "sizeDelta": [600, 400] },
              "components": [{ "type": "Image", "color": [1, 1, 1, 1], "raycastTarget": true }],
              "children": [
                { "name": "BtnYes", "rect": { "sizeDelta": [200, 80], "anchoredPosition": [-150, -120] },
                  "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Button" }] },
                { "name": "BtnNo", "rect": { "sizeDelta": [200, 80], "anchoredPosition": [150, -120] },
                  "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Button" }] }
              ] },
            { "name": "BtnClose", "rect": { "sizeDelta": [80, 80], "anchoredPosition": [260, 160] },
              "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Button" }] }
          ]
        }
        """;

    /// <summary>The dialog of <see cref="Dialog"/> with a root that fits itself to wide windows.</summary>
    public static string ScaledDialog(string name) =>
        Dialog(name).Replace("""{ "type": "GraphicRaycaster" }]""", """{ "type": "GraphicRaycaster" }, { "type": "UIViewScaler" }]""");

    /// <summary>An overlay that takes no touches.</summary>
    public static string Overlay(string name) => $$"""
        { "name": "{{name}}", "rect": {{Stretch}}, "components": [{ "type": "GraphicRaycaster" }] }
        """;

    /// <summary>A view with elements for field binding and child views.</summary>
    public static string Bound(string name) => Page(name, """
        { "name": "Title", "rect": { "sizeDelta": [300, 60] }, "components": [{ "type": "Text", "text": "title" }] },
        { "name": "Panel", "children": [
          { "name": "Label", "components": [{ "type": "Text", "text": "panel" }] }
        ] },
        { "name": "Other", "children": [
          { "name": "Label", "components": [{ "type": "Text", "text": "other" }] }
        ] }
        """);

    /// <summary>Files for a content folder: the given prefabs under "Prefab/View/".</summary>
    public static Dictionary<string, byte[]> Files(params (string name, string json)[] prefabs)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var (name, json) in prefabs) files[$"Prefab/View/{name}.json"] = Encoding.UTF8.GetBytes(json);
        return files;
    }

    /// <summary>The views most tests need.</summary>
    public static Dictionary<string, byte[]> Standard() => Files(
        ("GameView", Page("GameView")),
        ("QuitView", Dialog("QuitView")),
        ("SettingView", Dialog("SettingView")),
        ("ToastView", Overlay("ToastView")),
        ("LoadingView", Overlay("LoadingView")),
        ("BoundView", Bound("BoundView")),
        ("SingleView", Page("SingleView")));
}

/// <summary>A view that counts its hooks.</summary>
public class CountingView : UIView
{
    public int inits, shows, hides;
    public List<Bundle?> shownWith = new();

    protected override void OnInit() => inits++;

    protected override void OnShow()
    {
        shows++;
        shownWith.Add(bundle);
    }

    protected override void OnHide() => hides++;
}

public sealed class TestGameView : CountingView { }

public sealed class TestToastView : CountingView { }

public sealed class TestSingleView : CountingView { }

/// <summary>A dialog whose close button slides it up and then hides it, as the game's dialogs do.</summary>
public sealed class TestDialogView : CountingView
{
    public int closeClicks, closed;
    public Tween? hideTween;

    protected override void OnInit()
    {
        base.OnInit();
        rectElement.Find("BtnClose")!.sceneObject.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            closeClicks++;
            hideTween = UITween.HideToTop(this, () =>
            {
                closed++;
                Hide();
            });
        });
    }
}

/// <summary>A progress view for module loads.</summary>
public sealed class TestLoadingView : CountingView, ILoadingView
{
    public readonly List<float> progress = new();

    void ILoadingView.Show() => Show();

    void ILoadingView.Hide() => Hide();

    public float GetViewShowProgress() => 1f;

    public float GetViewHideProgress() => 1f;

    public void OnProgress(float value) => progress.Add(value);
}

public sealed class LabelChild : UIChildView
{
    public Text? label;

    public LabelChild() { }

    public LabelChild(RectTransform trans) : base(trans) { }

    protected override void OnInit() => label = rectElement.Find("Label")?.sceneObject.GetComponent<Text>();
}

public sealed class OtherChild : UIChildView
{
    protected override void OnInit() { }
}

/// <summary>A view whose fields are filled from its elements.</summary>
public sealed class BoundView : UIView
{
    [Component("Title")] public RectTransform? titleElement;
    [Component("Title")] private Text? m_title = null;
    [Component("Panel")] public LabelChild? panel;
    [Component("Missing/Path")] public RectTransform? missing;
    public Text? title => m_title;
    public string? titleAtInit;

    protected override void OnInit() => titleAtInit = m_title?.text;
}

/// <summary>The view table of the tests.</summary>
public static class TestViewConfig
{
    public static ViewInfo Row(string name, Type type, ViewLayer layer = ViewLayer.Default, bool mask = false,
        bool single = false, bool persistent = false) =>
        new(name, "Prefab/View/" + name, type, layer, mask, single, persistent);

    public static readonly ViewInfo[] Value =
    {
        Row("LoadingView", typeof(TestLoadingView), ViewLayer.Top, persistent: true),
        Row("ToastView", typeof(TestToastView), ViewLayer.Top, persistent: true),
        Row("GameView", typeof(TestGameView)),
        Row("QuitView", typeof(TestDialogView), mask: true),
        Row("SettingView", typeof(TestDialogView), ViewLayer.Normal, mask: true),
        Row("BoundView", typeof(BoundView)),
        Row("SingleView", typeof(TestSingleView), ViewLayer.Normal, single: true),
        // A row whose asset does not exist.
        Row("MissingView", typeof(TestGameView)),
    };
}

/// <summary>
/// Base of the view tests: the shipped start scene with the fixture views, the engine started, and the test
/// view table registered.
/// </summary>
public abstract class ViewTest : FrameworkTest
{
    private readonly ContentFolder m_content;

    protected ViewTest(Dictionary<string, byte[]>? files = null)
    {
        m_content = new ContentFolder(files: files ?? ViewPrefabs.Standard());
        UIManager.SetViewConfig(TestViewConfig.Value);
        SceneManager.LoadScene("Main");
        WaitFor(() => Game.GameEngine.starts > 0, "entry point started");
    }

    public override void Dispose()
    {
        UIManager.SetViewConfig(null);
        ModuleConfigManager.SetModuleConfig(null);
        base.Dispose();
        m_content.Dispose();
    }

    protected static UIManager ui => UIManager.instance;

    protected static RectTransform viewRoot => ui.viewRoot!;

    protected static RectTransform mask => ui.mask!;

    /// <summary>Shows a view and steps until it is shown (its asset loads in the background).</summary>
    protected T ShowAndWait<T>(string name, Bundle? bundle = null) where T : UIView
    {
        ui.Show(name, bundle);
        WaitFor(() => ui.IsViewActive(name), name + " shown");
        return ui.GetView<T>(name)!;
    }

    /// <summary>Names of the view root's children from bottom to top.</summary>
    protected static string[] RootOrder()
    {
        var names = new string[viewRoot.childCount];
        for (int i = 0; i < names.Length; i++) names[i] = viewRoot.GetChild(i).name;
        return names;
    }

    protected static string[] Shown() => ui.shownViews.Select(v => v.name).ToArray();

    protected static int IndexOf(string child) => Array.IndexOf(RootOrder(), child);
}
