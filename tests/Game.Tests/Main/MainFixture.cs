/*
 * Builds a throw-away content folder and runs the start-up tests against it. MainContent copies
 * the shipped scene, settings and sounds into a temp folder, writes small view assets beside them
 * and points Assets at the folder. MainTest creates that content after its base constructor has
 * run, and StartGame then loads the start scene from it. The asset root and Engine.forceDebug are
 * static, so Dispose has to put both back or the next test class would inherit them.
 */
using System.Text;
using Game.Config;
using Game.Framework;
using Game.Framework.UI;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;
using Game.Tests.TestSupport;

namespace Game.Tests.Main;

/// <summary>
/// A content folder for the start-up tests: the shipped start scene, settings and sounds, with small view
/// assets for the three views the start opens (the table view, the quit dialog, the toast layer).
/// </summary>
public sealed class MainContent : IDisposable
{
    private const string Stretch = """{ "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }""";

    /// <summary>
    /// In these raw strings a double brace inserts a value and a single brace is plain JSON. The
    /// Image is there as the raycast target, which a tap needs in order to hit the button.
    /// </summary>
    private static string Button(string name, float x, float y, float w = 120, float h = 80) => $$"""
        { "name": "{{name}}", "rect": { "sizeDelta": [{{w}}, {{h}}], "anchoredPosition": [{{x}}, {{y}}] },
          "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Button" }] }
        """;

    // A prop button with its count badge and its add badge.
    private static string Props(string name, float x) => $$"""
        { "name": "{{name}}", "rect": { "sizeDelta": [80, 80], "anchoredPosition": [{{x}}, 0] },
          "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Button" }],
          "children": [
            { "name": "NodeNumber", "children": [ { "name": "Text", "components": [{ "type": "Text", "text": "" }] } ] },
            { "name": "NodeAdd" }
          ] }
        """;

    /// <summary>
    /// The object names and nesting are a contract: tests tap and read these paths. BottomMenu
    /// hangs from the bottom edge with its centre 100 below it, so it starts out of sight. BtnArrow
    /// sits 150 above that centre, which is 50 above the edge, so it can be tapped while the menu
    /// is hidden.
    /// </summary>
    public static readonly string GameView = $$"""
        { "name": "GameView", "rect": {{Stretch}},
          "components": [{ "type": "CanvasGroup" }, { "type": "GraphicRaycaster" }],
          "children": [
            { "name": "Bg", "rect": {{Stretch}}, "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Button" }] },
            { "name": "GameRoot", "rect": {{Stretch}}, "children": [
              { "name": "RootTemp", "children": [ { "name": "Waste" }, {{Button("Stock", 200, 500)}} ] },
              { "name": "RootFind", "children": [ {{Button("BtnFind", 0, 600, 40, 40)}} ] }
            ] },
            { "name": "Content", "rect": {{Stretch}}, "children": [
              { "name": "Step", "rect": { "anchoredPosition": [-250, 600] }, "children": [ { "name": "Value", "components": [{ "type": "Text", "raycastTarget": false }] } ] },
              { "name": "Time", "rect": { "anchoredPosition": [-250, 550] }, "children": [ { "name": "Value", "components": [{ "type": "Text", "raycastTarget": false }] } ] },
              { "name": "Score", "rect": { "anchoredPosition": [-250, 500] }, "children": [ { "name": "Value", "components": [{ "type": "Text", "raycastTarget": false }] } ] },
              { "name": "BottomMenu", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0], "sizeDelta": [0, 200], "anchoredPosition": [0, -100] }, "children": [
                {{Button("BtnArrow", 0, 150)}}, {{Button("BtnTheme", -300, 0)}}, {{Button("BtnPrompt", -200, 0)}},
                {{Button("BtnNew", -100, 0)}}, {{Button("BtnMenu", 0, 0)}}, {{Props("BtnUndo", 100)}},
                {{Button("BtnShuffle", 200, 0)}}, {{Button("BtnFreeCard", 300, 0)}}
              ] }
            ] }
          ] }
        """;

    public static readonly string QuitView = $$"""
        { "name": "QuitView", "rect": {{Stretch}},
          "components": [{ "type": "CanvasGroup" }, { "type": "GraphicRaycaster" }],
          "children": [
            { "name": "Content", "rect": { "sizeDelta": [600, 400] },
              "components": [{ "type": "Image", "raycastTarget": true }],
              "children": [ {{Button("BtnYes", -150, -120, 200)}}, {{Button("BtnNo", 150, -120, 200)}} ] },
            {{Button("BtnClose", 260, 160, 80)}}
          ] }
        """;

    public static readonly string ToastView = $$"""
        { "name": "ToastView", "rect": {{Stretch}}, "components": [{ "type": "GraphicRaycaster" }] }
        """;

    /// <summary>
    /// Lays out the whole folder before Assets is pointed at it. The copies are read from
    /// Assets.defaultRoot, so they do not depend on the root in force at the time.
    /// </summary>
    public MainContent(bool isDebug = true)
    {
        // A new Guid for each instance keeps two fixtures from sharing, or deleting, the same
        // folder.
        root = Path.Combine(Path.GetTempPath(), "game-main-" + Guid.NewGuid().ToString("N"));
        foreach (var file in new[] { "Main.scene.json", "Config/AppSettings.json", "Audio/bgm.wav", "Audio/click.wav" })
        {
            var target = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(Assets.defaultRoot, file), target);
        }
        // The shipped settings have the switch off; the fixture sets it as asked.
        var settings = Path.Combine(root, "Config/AppSettings.json");
        // The pattern expects exactly one space after the colon. Settings written in another
        // layout would pass through unchanged, and the isDebug argument would then have no effect
        // on the file.
        File.WriteAllText(settings, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(settings),
            "\"isDebug\": (true|false)", "\"isDebug\": " + (isDebug ? "true" : "false")));
        Write("Prefab/View/GameView.json", GameView);
        Write("Prefab/View/QuitView.json", QuitView);
        Write("Prefab/View/ToastView.json", ToastView);
        // MenuView reuses the empty toast asset under another name, which is enough for a test
        // that only checks that the view opens.
        Write("Prefab/View/MenuView.json", ToastView.Replace("ToastView", "MenuView"));
        Assets.Initialize(root);
    }

    public string root { get; }

    private void Write(string file, string text)
    {
        var target = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // UTF-8 without a byte order mark, so the file begins with the JSON itself.
        File.WriteAllText(target, text, new UTF8Encoding(false));
    }

    public void Dispose()
    {
        // The default root comes back before the folder goes, so Assets is not left pointing at a
        // deleted path. A file that is still held open leaves the folder behind instead of failing
        // the test.
        Assets.Initialize();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}

/// <summary>A fresh host with the start-up content; the log is recorded.</summary>
public abstract class MainTest : HostTest
{
    private readonly MainContent m_content;

    protected MainTest(bool isDebug = true)
    {
        m_content = new MainContent(isDebug);
        // The flag is given both in the settings file and here, so that the two agree for the
        // test.
        global::Framework.Core.Engine.forceDebug = isDebug;
    }

    /// <summary>
    /// The host goes down first, while its content folder still exists; only then is the content
    /// removed and the static flag set back to true.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        m_content.Dispose();
        global::Framework.Core.Engine.forceDebug = true;
    }

    /// <summary>
    /// A lazy query over the log, so each use sees the lines recorded up to that moment.
    /// </summary>
    protected IEnumerable<string> AllLines => log.entries.Select(e => e.message);

    /// <summary>The real start: the start scene, until the Main module has loaded.</summary>
    protected void StartGame() => LoadMain();
}
