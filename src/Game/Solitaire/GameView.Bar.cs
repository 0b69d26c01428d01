using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.Game;

// Windows wider than 3:4: the bottom menu's buttons and the counters stand in a permanent bar at the right
// edge, beside the table, instead of the sheet that slides up over the cards.
public partial class GameView
{
    /// <summary>Width of the bar in the table's units (it is drawn at the table's scale).</summary>
    public const float WIDE_BAR_WIDTH = 224f;

    // Room around the bar's contents, the height of one counter row, and of one button cell (two per row).
    private const float BarPad = 12f;
    private const float CounterRowHeight = 46f;
    private const float ButtonCellWidth = 100f;
    private const float ButtonCellHeight = 98f;

    // The counters' numbers beside their captions: the clock's eight figures and its caption share a row.
    private const int CounterValueFontSize = 28;

    /// <summary>The bar's buttons, two to a row, in this order; the redo button only once redo is bound.</summary>
    public static readonly string[] BarButtons =
    {
        "BtnMenu", "BtnTheme", "BtnNew", "BtnPrompt", "BtnFreeCard", "BtnShuffle", "BtnUndo", "BtnRedo",
    };

    /// <summary>The counters' elements under "Content", top to bottom in the bar.</summary>
    public static readonly string[] CounterNames = { "Step", "Time", "Score" };

    /// <summary>The height the bar needs, in the table's units: the counters and four rows of buttons.</summary>
    public const float WIDE_BAR_HEIGHT = BarPad * 2f + CounterRowHeight * 3f + BarPad + ButtonCellHeight * 4f;

    /// <summary>
    /// Redo's action. The button shows only where it is set: the bar holds a place for it, and the portrait
    /// sheet keeps its seven buttons.
    /// </summary>
    public Action? OnRedoClick
    {
        get => m_OnRedoClick;
        set
        {
            m_OnRedoClick = value;
            ShowRedo();
        }
    }

    private Action? m_OnRedoClick;

    private bool m_wide;
    private List<(RectTransform rt, RectState state)>? m_portraitRects;
    private List<(Text text, TextAnchor alignment, int fontSize)>? m_portraitTexts;
    private Image? m_menuImage;
    private Sprite? m_menuSprite;
    private Color m_menuColor;
    private int m_menuSibling;

    /// <summary>The menu stands in the permanent bar (a window wider than 3:4).</summary>
    public bool isBar => m_wide;

    private readonly record struct RectState(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        public static RectState Of(RectTransform rt) => new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition);

        public void ApplyTo(RectTransform rt)
        {
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = pivot;
            rt.sizeDelta = sizeDelta;
            rt.anchoredPosition = anchoredPosition;
        }
    }

    private void BindRedoButton()
    {
        var redo = m_BottomMenu?.Find("BtnRedo");
        if (redo == null) return;
        BindButton(redo, () => OnRedoClick?.Invoke());
    }

    /// <summary>
    /// Puts the menu in the bar at the right edge (<paramref name="wide"/>) or back into the portrait sheet,
    /// out of sight below the table as the view starts. The bar's contents are laid out in the units of
    /// "Content", which the table's scale draws as large as the cards.
    /// </summary>
    public void SetBar(bool wide)
    {
        if (m_BottomMenu == null || m_Content == null) return;
        CapturePortrait();
        if (wide == m_wide)
        {
            if (wide) ShowRedo();
            return;
        }
        m_wide = wide;
        m_BottomMenu.DOKill();
        if (wide) LayOutBar();
        else RestorePortrait();
    }

    // The sheet's layout as the asset has it, kept once so that a window turning narrow again gets it back.
    private void CapturePortrait()
    {
        if (m_portraitRects != null || m_BottomMenu == null || m_Content == null) return;
        m_portraitRects = new List<(RectTransform, RectState)>();
        m_portraitTexts = new List<(Text, TextAnchor, int)>();
        void Keep(RectTransform? rt)
        {
            if (rt == null) return;
            m_portraitRects!.Add((rt, RectState.Of(rt)));
            var text = rt.sceneObject.GetComponent<Text>();
            if (text != null) m_portraitTexts!.Add((text, text.alignment, text.fontSize));
        }
        Keep(m_BottomMenu);
        foreach (var name in BarButtons)
        {
            var b = m_BottomMenu.Find(name);
            Keep(b);
            Keep(b?.Find("Icon"));
            Keep(b?.Find("Label"));
        }
        foreach (var name in CounterNames)
        {
            var c = m_Content.Find(name);
            Keep(c);
            Keep(c?.Find("Label"));
            Keep(c?.Find("Value"));
        }
        m_menuImage = m_BottomMenu.sceneObject.GetComponent<Image>();
        m_menuSprite = m_menuImage?.sprite;
        m_menuColor = m_menuImage?.color ?? Color.white;
        m_menuSibling = m_BottomMenu.GetSiblingIndex();
    }

    private void LayOutBar()
    {
        var menu = m_BottomMenu!;
        // The bar is the full height of the right edge; the counters sit at its top, drawn over its shade.
        menu.anchorMin = new Vector2(1f, 0f);
        menu.anchorMax = new Vector2(1f, 1f);
        menu.pivot = new Vector2(1f, 0.5f);
        menu.sizeDelta = new Vector2(WIDE_BAR_WIDTH, 0f);
        menu.anchoredPosition = Vector2.Zero;
        menu.SetAsFirstSibling();
        if (m_menuImage != null)
        {
            m_menuImage.sprite = null;
            m_menuImage.color = new Color(0.055f, 0.07f, 0.086f, 0.42f);
        }
        bottomTab?.sceneObject.SetActive(false);

        float y = BarPad;
        foreach (var name in CounterNames)
        {
            var c = m_Content!.Find(name);
            if (c != null)
            {
                SetRect(c, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(WIDE_BAR_WIDTH - 2f * BarPad, CounterRowHeight),
                    new Vector2(-BarPad, -y));
                BarText(c.Find("Label"), TextAnchor.MiddleLeft, 8f, 0);
                BarText(c.Find("Value"), TextAnchor.MiddleRight, 8f, CounterValueFontSize);
            }
            y += CounterRowHeight;
        }
        y += BarPad;

        for (int k = 0; k < BarButtons.Length; k++)
        {
            var b = menu.Find(BarButtons[k]);
            if (b == null) continue;
            float x = (k % 2 - 0.5f) * ButtonCellWidth;
            float top = y + k / 2 * ButtonCellHeight;
            b.anchorMin = b.anchorMax = new Vector2(0.5f, 1f);
            b.pivot = new Vector2(0.5f, 0.5f);
            b.sizeDelta = new Vector2(ButtonCellWidth - 4f, ButtonCellHeight - 4f);
            b.anchoredPosition = new Vector2(x, -top - ButtonCellHeight / 2f);
            var icon = b.Find("Icon");
            if (icon != null) icon.anchoredPosition = new Vector2(0f, 16f);
            var label = b.Find("Label");
            if (label != null) label.anchoredPosition = new Vector2(0f, -30f);
        }
        ShowRedo();
    }

    private void ShowRedo() => m_BottomMenu?.Find("BtnRedo")?.sceneObject.SetActive(m_wide && OnRedoClick != null);

    // A counter's caption or number across its row, at one side.
    private static void BarText(RectTransform? rt, TextAnchor alignment, float inset, int fontSize)
    {
        if (rt == null) return;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-2f * inset, 0f);
        rt.anchoredPosition = Vector2.Zero;
        var text = rt.sceneObject.GetComponent<Text>();
        if (text == null) return;
        text.alignment = alignment;
        if (fontSize > 0) text.fontSize = fontSize;
    }

    private static void SetRect(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    private void RestorePortrait()
    {
        foreach (var (rt, state) in m_portraitRects!) state.ApplyTo(rt);
        foreach (var (text, alignment, fontSize) in m_portraitTexts!)
        {
            text.alignment = alignment;
            text.fontSize = fontSize;
        }
        if (m_menuImage != null)
        {
            m_menuImage.sprite = m_menuSprite;
            m_menuImage.color = m_menuColor;
        }
        m_BottomMenu!.SetSiblingIndex(m_menuSibling);
        m_BottomMenu.Find("BtnRedo")?.sceneObject.SetActive(false);
        var tab = bottomTab;
        tab?.sceneObject.SetActive(true);
        // The sheet comes back put away, with the arrow pointing up.
        m_MenuShow = false;
        tab?.Find("Up")?.sceneObject.SetActive(true);
        tab?.Find("Down")?.sceneObject.SetActive(false);
    }
}
