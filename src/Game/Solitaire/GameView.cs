using System.Globalization;
using Content.Localisation;
using Framework.Core;
using Game.Framework.UI;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.Game;

/// <summary>The parts of one prop button: its button, the count text and the two badges.</summary>
public sealed class PropsItem
{
    public readonly Button? button;
    public readonly Text? textCount;
    public readonly SceneObject? goAdd;
    public readonly SceneObject? goCount;

    public PropsItem(RectTransform element)
    {
        button = element.sceneObject.GetComponent<Button>();
        textCount = element.Find("NodeNumber/Text")?.sceneObject.GetComponent<Text>();
        goAdd = element.Find("NodeAdd")?.sceneObject;
        goCount = element.Find("NodeNumber")?.sceneObject;
    }

    /// <summary>The badges stay hidden whatever the count; the count text is kept for when they return.</summary>
    public void SetCount(int count)
    {
        goAdd?.SetActive(false);
        goCount?.SetActive(false);
        if (count != 0 && textCount != null) textCount.text = count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The table view: background, card table, step/score/time texts and the bottom menu. It holds no game
/// logic; its buttons invoke the actions the table controller binds.
/// </summary>
public partial class GameView : UIView
{
    public const float MenuMoveTime = 0.2f;
    public const int FindButtonCount = 13;
    public const string BgPathFormat = "Texture/Bg/img_bg_{0}";
    public const string StockCountPath = "GameRoot/StockCount";
    public const string InfoStripPath = "GameRoot/RootInfo";
    public const string DealNumberPath = InfoStripPath + "/DealNumber";
    public const string SolvablePath = InfoStripPath + "/Solvable";
    public const string BackToWinnablePath = SolvablePath + "/BtnBack";

    public Action? OnUndoClick;
    public Action? OnShuffleClick;
    public Action? OnFreeCardClick;
    public Action? OnThemeClick;
    public Action? OnPromptClick;
    public Action? OnOutOfFlips;
    public Action? OnSettingClick;
    public Action? OnBackToWinnableClick;

    private Text? m_textStep;
    private Text? m_textTime;
    private Text? m_TextScore;
    private PropsItem? m_undoItem;
    private PropsItem? m_shuffleItem;
    private PropsItem? m_FreeCardItem;
    private Image? m_ImageBg;
    private Animator? m_AnimBtnArrow;
    private RectTransform? m_BottomMenu;
    private bool m_MenuShow;
    private Sprite? m_BgSprite;
    private int m_BgSerial;
    private Text? m_TextStockCount;
    private RectTransform? m_GameRoot;
    private RectTransform? m_Content;
    private float m_BgSide;
    private Text? m_TextDealNumber;
    private RectTransform? m_Solvable;
    private Text? m_TextSolvable;
    private RectTransform? m_BtnBack;

    /// <summary>The menu's buttons are on screen: the sheet is up, or they stand in the bar.</summary>
    public bool menuShown => m_MenuShow || m_wide;

    /// <summary>The strip of small texts between the top row and the columns; its edges move with the columns'.</summary>
    public RectTransform? infoStrip => rectElement.Find(InfoStripPath);

    public RectTransform? bottomMenu => m_BottomMenu;

    /// <summary>The bottom menu's tab, which stays on screen above the bottom edge while the menu is away.</summary>
    public RectTransform? bottomTab => m_BottomMenu?.Find("BtnArrow");

    protected override void OnInit()
    {
        m_textStep = Find<Text>("Content/Step/Value");
        m_textTime = Find<Text>("Content/Time/Value");
        m_TextScore = Find<Text>("Content/Score/Value");
        m_undoItem = FindProps("Content/BottomMenu/BtnUndo");
        m_shuffleItem = FindProps("Content/BottomMenu/BtnShuffle");
        m_FreeCardItem = FindProps("Content/BottomMenu/BtnFreeCard");
        m_ImageBg = Find<Image>("Bg");
        m_AnimBtnArrow = Find<Animator>("Content/BottomMenu/BtnArrow");
        m_BottomMenu = rectElement.Find("Content/BottomMenu");
        m_MenuShow = false;
        m_TextStockCount = rectElement.Find(StockCountPath + "/Text")?.sceneObject.GetComponent<Text>();
        m_GameRoot = rectElement.Find("GameRoot");
        m_Content = rectElement.Find("Content");
        m_BgSide = m_ImageBg?.transform.sizeDelta.X ?? 0f;
        m_TextDealNumber = rectElement.Find(DealNumberPath)?.sceneObject.GetComponent<Text>();
        m_Solvable = rectElement.Find(SolvablePath);
        m_TextSolvable = m_Solvable?.Find("Text")?.sceneObject.GetComponent<Text>();
        m_BtnBack = rectElement.Find(BackToWinnablePath);

        BindButton("Bg", OnDeskClick);
        BindButton("Content/BottomMenu/BtnArrow", OnDeskClick);
        BindButton("Content/BottomMenu/BtnTheme", () => OnThemeClick?.Invoke());
        BindButton("Content/BottomMenu/BtnPrompt", () => OnPromptClick?.Invoke());
        BindButton("Content/BottomMenu/BtnNew", () => UIManager.instance.Show("MenuView", null));
        var temp = rectElement.Find("GameRoot/RootTemp");
        if (temp != null && temp.childCount > 1) BindButton(temp.GetChild(1), () => OnOutOfFlips?.Invoke());
        else Log.Warning("{0}: no stock pile at GameRoot/RootTemp", name);
        BindButton("Content/BottomMenu/BtnMenu", () => OnSettingClick?.Invoke());
        BindButton("Content/BottomMenu/BtnUndo", () => OnUndoClick?.Invoke());
        BindButton("Content/BottomMenu/BtnShuffle", () => OnShuffleClick?.Invoke());
        BindButton("Content/BottomMenu/BtnFreeCard", () => OnFreeCardClick?.Invoke());
        BindRedoButton();
        if (m_BtnBack != null) BindButton(m_BtnBack, () => OnBackToWinnableClick?.Invoke());

        CreateFindButtons();
        CapturePortrait();
    }

    /// <summary>How background pictures are fetched: asynchronously from the resource manager. Tests put their own loader here.</summary>
    internal static Action<string, Action<Sprite?>> s_LoadPicture = static (path, done) => ResManager.instance.LoadAsync(path, done);

    /// <summary>Shows table background number <paramref name="value"/> (0-based) once its picture arrives.</summary>
    public void SetBg(int value)
    {
        string path = string.Format(BgPathFormat, value + 1);
        // Loads finish in any order: a late answer to an earlier choice must not cover the latest one.
        int serial = ++m_BgSerial;
        s_LoadPicture(path, sprite =>
        {
            if (sprite == null && serial == m_BgSerial && value != 0)
            {
                // A table picture that can not be used gives way to the first one.
                SetBg(0);
                return;
            }
            if (sprite == null || serial != m_BgSerial || m_ImageBg == null || m_ImageBg.isDestroyed)
            {
                if (sprite != null) ResManager.instance.Release(sprite);
                return;
            }
            var previous = m_BgSprite;
            m_BgSprite = sprite;
            m_ImageBg.sprite = sprite;
            if (previous != null && !ReferenceEquals(previous, sprite)) ResManager.instance.Release(previous);
        });
    }

    // The table's texts are the same on every system: a Finnish locale would write the clock 01.02.05 and a
    // negative score with a typographic minus sign.
    public void SetScore(int value) => SetText(m_TextScore, value.ToString(CultureInfo.InvariantCulture));

    public void SetStep(int value) => SetText(m_textStep, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The clock: a duration in ticks shown as hours, minutes and seconds.</summary>
    public void SetTime(long time) =>
        SetText(m_textTime, string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss}", new DateTime(Math.Max(0L, time))));

    /// <summary>Shows how many cards are left in the stock; nothing over an empty stock.</summary>
    public void SetStockCount(int count)
    {
        if (m_TextStockCount == null) return;
        m_TextStockCount.text = count.ToString(CultureInfo.InvariantCulture);
        m_TextStockCount.transform.parent?.sceneObject.SetActive(count > 0);
    }

    /// <summary>The deal's number under the foundations ("Deal 12345").</summary>
    public void SetDealNumber(string number) =>
        SetText(m_TextDealNumber, string.Format(CultureInfo.InvariantCulture, I18n.GetValue(DealNumberFormat), number));

    public const string DealNumberFormat = "Deal {0}";

    /// <summary>
    /// The small answer to "can the deal still be won": the text (nothing hides the label), and the button that
    /// goes back to the last winnable table.
    /// </summary>
    public void SetSolvable(string? text, bool canGoBack)
    {
        if (m_Solvable == null) return;
        bool shown = !string.IsNullOrEmpty(text);
        m_Solvable.sceneObject.SetActive(shown);
        m_BtnBack?.sceneObject.SetActive(shown && canGoBack);
        if (m_TextSolvable == null) return;
        m_TextSolvable.text = text ?? "";
        // The text ends at the button when it shows, else at the label's end.
        var t = m_TextSolvable.transform;
        float inset = shown && canGoBack && m_BtnBack != null ? m_BtnBack.sizeDelta.X + 8f : 0f;
        t.sizeDelta = new System.Numerics.Vector2(-inset, t.sizeDelta.Y);
        t.anchoredPosition = new System.Numerics.Vector2(-inset / 2f, t.anchoredPosition.Y);
    }

    public string solvableText => m_Solvable != null && m_Solvable.sceneObject.activeSelf ? m_TextSolvable?.text ?? "" : "";

    public bool backToWinnableShown => m_BtnBack != null && m_BtnBack.sceneObject.activeInHierarchy;

    public void SetPropsUndoCount(int count) => m_undoItem?.SetCount(count);

    public void SetPropsFreeCardCount(int count) => m_FreeCardItem?.SetCount(count);

    public void SetPropsShuffleCount(int count) => m_shuffleItem?.SetCount(count);

    /// <summary>
    /// Draws the table and its texts and bottom menu <paramref name="scale"/> times as large as the view's
    /// units, each still filling the view (so in its own units the table is the view's size divided by the
    /// scale). The background picture grows to cover the view whatever its shape. Scale 1 is the layout as
    /// the asset has it.
    /// </summary>
    public void SetLayoutScale(float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale)) scale = 1f;
        FillScaled(m_GameRoot, scale);
        FillScaled(m_Content, scale);
        if (m_ImageBg != null && m_BgSide > 0f)
        {
            var view = rectElement.rect.size;
            float side = MathF.Max(m_BgSide, MathF.Max(view.X, view.Y));
            m_ImageBg.transform.sizeDelta = new System.Numerics.Vector2(side, side);
        }
    }

    /// <summary>The factor the table is drawn at (1 unless the window is wide).</summary>
    public float layoutScale => m_GameRoot?.localScale.X ?? 1f;

    private void FillScaled(RectTransform? element, float scale)
    {
        if (element == null) return;
        var view = rectElement.rect.size;
        element.anchorMin = System.Numerics.Vector2.Zero;
        element.anchorMax = System.Numerics.Vector2.One;
        element.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        element.anchoredPosition = System.Numerics.Vector2.Zero;
        element.sizeDelta = scale == 1f ? System.Numerics.Vector2.Zero : view / scale - view;
        element.localScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>Slides the bottom menu out of sight below its parent, or up so its lower edge meets the parent's.</summary>
    public void OnDeskClick()
    {
        // The bar has no sheet to move.
        if (m_wide) return;
        if (m_BottomMenu != null && m_BottomMenu.parent != null)
        {
            float p = m_BottomMenu.parent.rect.height;
            float q = m_BottomMenu.rect.height;
            m_BottomMenu.DOKill();
            if (m_MenuShow)
            {
                m_AnimBtnArrow?.Play("Hide");
                m_BottomMenu.DOLocalMoveY(-q / 2f - p / 2f, MenuMoveTime);
            }
            else
            {
                m_BottomMenu.DOLocalMoveY(q / 2f - p / 2f, MenuMoveTime);
                m_AnimBtnArrow?.Play("Show");
            }
        }
        m_MenuShow = !m_MenuShow;
    }

    /// <summary>Slides the bottom menu away if it is shown; false when it was not.</summary>
    public bool HideMenu()
    {
        if (!m_MenuShow) return false;
        OnDeskClick();
        return true;
    }

    // Thirteen find buttons side by side, one per rank; they carry no behaviour.
    private void CreateFindButtons()
    {
        var template = rectElement.Find("GameRoot/RootFind/BtnFind");
        if (template == null || template.parent == null) return;
        for (int i = 1; i < FindButtonCount; i++)
        {
            var copy = SceneObject.Instantiate(template.sceneObject, template.parent);
            copy.transform.localScale = System.Numerics.Vector3.One;
        }
    }

    private T? Find<T>(string path) where T : class
    {
        var element = rectElement.Find(path);
        if (element == null)
        {
            Log.Warning("{0}: no element at {1}", name, path);
            return null;
        }
        return element.sceneObject.GetComponent<T>();
    }

    private PropsItem? FindProps(string path)
    {
        var element = rectElement.Find(path);
        return element == null ? null : new PropsItem(element);
    }

    private void BindButton(string path, Action action)
    {
        var element = rectElement.Find(path);
        if (element == null)
        {
            Log.Warning("{0}: no button at {1}", name, path);
            return;
        }
        BindButton(element, action);
    }

    private void BindButton(RectTransform element, Action action)
    {
        var button = element.sceneObject.GetComponent<Button>();
        if (button == null)
        {
            Log.Warning("{0}: {1} has no button", name, element.name);
            return;
        }
        button.onClick.AddListener(action);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
