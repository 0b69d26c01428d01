using System.Numerics;
using Platform;
using Platform.App;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Desktop;

/// <summary>
/// A small scene the window shows when the content has no start scene (or when asked to), so the
/// window, renderer and input can be checked on their own: a background, a button that logs its
/// clicks, a faded panel, a clipped picture with a nested clip, a filled bar, an override-sorted
/// canvas and texts in several alignments and scripts.
/// </summary>
static class BuiltinScene
{
    public const string Name = "Builtin";

    public static void Build()
    {
        var scene = SceneManager.CreateScene(Name);
        SceneManager.SetActiveScene(scene);

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 1f;
        canvasObject.AddComponent<GraphicRaycaster>();
        canvasObject.AddComponent<BuiltinSceneProbe>();
        var canvas = canvasObject.transform;

        var background = Element("Background", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        background.sceneObject.AddComponent<Image>().color = Color.FromBytes(24, 92, 56);

        var title = Label("Title", canvas, new Vector2(0, 760), new Vector2(1000, 120), "Solitaire", 96, TextAnchor.MiddleCenter);
        title.bold = true;
        Label("Subtitle", canvas, new Vector2(0, 650), new Vector2(1000, 80), "一张 三张 · window check", 48, TextAnchor.MiddleCenter);

        var button = Element("Button", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(560, 150));
        button.sceneObject.AddComponent<Image>().color = Color.FromBytes(240, 196, 64);
        var b = button.sceneObject.AddComponent<Button>();
        var face = button.sceneObject.GetComponent<Image>()!;
        b.onClick.AddListener(() =>
        {
            Log.Info("clicked " + PathOf(button));
            // Each click shows: the button takes the other of two colours.
            face.color = face.color == Color.FromBytes(240, 196, 64) ? Color.FromBytes(64, 196, 240) : Color.FromBytes(240, 196, 64);
        });
        Label("Text", button, Vector2.Zero, new Vector2(560, 150), "Click me", 60, TextAnchor.MiddleCenter).color = Color.FromBytes(40, 30, 10);

        // Half-transparent panel: the background must show through.
        var panel = Element("Faded", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-250, 150), new Vector2(400, 260));
        panel.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.sceneObject.AddComponent<Image>().color = Color.white;
        Label("Text", panel, Vector2.Zero, new Vector2(380, 240), "alpha 0.5, wrapped text that runs over two lines", 40, TextAnchor.UpperLeft)
            .color = Color.black;

        // Clipping: a picture twice the size of its mask, and a nested mask cutting it further.
        var clip = Element("Clip", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(250, 150), new Vector2(400, 260));
        clip.sceneObject.AddComponent<RectMask>();
        var big = Element("Big", clip, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 60), new Vector2(800, 520));
        big.sceneObject.AddComponent<Image>().color = Color.FromBytes(200, 40, 40);
        var inner = Element("Inner", clip, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-150, -80), new Vector2(200, 200));
        inner.sceneObject.AddComponent<RectMask>();
        var blue = Element("Blue", inner, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-100, -100), new Vector2(300, 300));
        blue.sceneObject.AddComponent<Image>().color = Color.FromBytes(40, 80, 220);

        // A bar filled 60 % from the left.
        var barBack = Element("BarBack", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(900, 60));
        barBack.sceneObject.AddComponent<Image>().color = Color.FromBytes(10, 40, 24);
        var bar = Element("Bar", barBack, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = bar.sceneObject.AddComponent<Image>();
        fill.color = Color.FromBytes(120, 220, 120);
        fill.type = Image.Type.Filled;
        fill.fillAmount = 0.6f;

        // An override-sorted canvas early in the tree still draws above the card below.
        var top = Element("OnTop", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-120, -330), new Vector2(300, 200));
        var topCanvas = top.sceneObject.AddComponent<Canvas>();
        topCanvas.overrideSorting = true;
        topCanvas.sortingOrder = 10;
        top.sceneObject.AddComponent<Image>().color = Color.FromBytes(250, 250, 250);
        Label("Text", top, Vector2.Zero, new Vector2(300, 200), "sorted 10", 40, TextAnchor.MiddleCenter).color = Color.black;
        var under = Element("Under", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, -400), new Vector2(300, 200));
        under.sceneObject.AddComponent<Image>().color = Color.FromBytes(30, 30, 30);

        Label("Left", canvas, new Vector2(0, -620), new Vector2(1000, 70), "left", 44, TextAnchor.MiddleLeft);
        Label("Right", canvas, new Vector2(0, -620), new Vector2(1000, 70), "right", 44, TextAnchor.MiddleRight);
        Label("Small", canvas, new Vector2(0, -720), new Vector2(1000, 60), "Small print 0123456789 ♠♥♦♣", 28, TextAnchor.MiddleCenter);
    }

    static RectTransform Element(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var t = o.transform;
        t.anchorMin = anchorMin;
        t.anchorMax = anchorMax;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = position;
        t.sizeDelta = size;
        return t;
    }

    static Text Label(string name, RectTransform parent, Vector2 position, Vector2 size, string text, int fontSize, TextAnchor alignment)
    {
        var t = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var label = t.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = Color.white;
        label.raycastTarget = false;
        return label;
    }

    public static string PathOf(RectTransform t) => t.parent == null ? t.sceneObject.name : PathOf(t.parent) + "/" + t.sceneObject.name;
}

/// <summary>
/// Reports what reaches the built-in scene: the back key, every key with the modifiers held ("key
/// Control+Shift+Z"), wheel turns with the point they were made at, pause, resume and quit.
/// </summary>
sealed class BuiltinSceneProbe : Behaviour, IScrollHandler
{
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    int m_frames;

    protected override void Update()
    {
        // Like the game, hide the launch picture once the scene has run a frame.
        if (++m_frames == 2) Splash.Hide();
        if (Input.GetKeyDown(Key.Escape)) Log.Info("back key");
        if (!Input.anyKeyDown) return;
        foreach (var key in s_keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            for (int m = 0; m < 8; m++)
            {
                var modifiers = (KeyModifiers)m;
                if (!Input.GetKeyDown(key, modifiers)) continue;
                string held = modifiers == KeyModifiers.None ? "" : modifiers.ToString().Replace(", ", "+") + "+";
                Log.Info("key " + held + key);
            }
        }
    }

    public void OnScroll(PointerEventData data) =>
        Log.Info($"scroll {data.scrollDelta.X:0},{data.scrollDelta.Y:0} at {data.position.X:0},{Screen.height - data.position.Y:0}");

    protected override void OnApplicationPause(bool paused) => Log.Info(paused ? "application pause" : "application resume");

    protected override void OnApplicationQuit() => Log.Info("application quit");
}
