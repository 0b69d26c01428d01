using Framework.Core;
using Game.Framework;
using Game.Framework.Pool;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Solitaire.Game;

/// <summary>
/// One of the 52 cards: binds its element (an image with a drag and a click relay) to the card's identity,
/// place, face state and movability, loads its picture, relays its pointer events to the table and plays
/// the animations the table gives it one after another. It holds no rules; the table writes its fields.
/// </summary>
public class Card : TfObject
{
    public const string FrontPathFormat = "Texture/Card/Card{0}/{1}_{2}_{3}";
    public const string BackPathFormat = "Texture/Card/CardBg/{0}";

    /// <summary>File prefix of each face style, by style index.</summary>
    public static readonly int[] FrontFilePrefix = { 1, 2, 4, 5, 6, 6 };

    private readonly Queue<Tween> m_TweenQueue = new();

    public Action<PointerEventData>? OnCardBeginDrag;
    public Action<PointerEventData>? OnCardDrag;
    public Action<PointerEventData>? OnCardEndDrag;
    public Action<PointerEventData>? OnCardPointerClick;

    private Image? m_img;
    public int m_cardId;
    public int m_cardIndex;
    public int m_cardType;
    public int m_cardNum;
    public int m_color;
    public bool m_movable;

    /// <summary>Area: 0 foundation, 1 stock and waste, 2 tableau.</summary>
    public int pos;

    /// <summary>Pile within the area.</summary>
    public int col;

    private bool m_isFront;
    private bool m_IsImageFront;
    private PointerDragAdapter? m_DragAdapter;
    private PointerClickAdapter? m_ClickAdapter;
    private bool m_IsPlaying;

    // Pictures arrive asynchronously and in any order: only the answer to the latest request is shown.
    private int m_PictureSerial;
    private Sprite? m_Sprite;

    // The tween being played and the routine that starts the next one; a reset invalidates both.
    private Tween? m_CurrentTween;
    private Routine? m_NextRoutine;
    private int m_TweenGeneration;

    // ---- identity ----

    public static int IdToIndex(int cardId) => cardId % 100 + cardId / 100 * 13 - 14;

    public static int IndexToId(int cardIndex) => cardIndex % 13 + cardIndex / 13 * 100 + 101;

    /// <summary>Suit (1..4), rank (1..13), id and colour from the index (0..51).</summary>
    public void SetIdentity(int cardIndex)
    {
        m_cardIndex = cardIndex;
        m_cardType = cardIndex / 13 + 1;
        m_cardNum = cardIndex % 13 + 1;
        m_cardId = m_cardType * 100 + m_cardNum;
        m_color = (m_cardType - 1) % 2;
    }

    /// <summary>Binds the card to its element (once): sets the element and runs <see cref="OnInit"/>.</summary>
    public void Bind(RectTransform element) => Init(element);

    protected override void OnInit()
    {
        m_DragAdapter = sceneObject.GetComponent<PointerDragAdapter>() ?? sceneObject.AddComponent<PointerDragAdapter>();
        m_ClickAdapter = sceneObject.GetComponent<PointerClickAdapter>() ?? sceneObject.AddComponent<PointerClickAdapter>();
        m_DragAdapter.onBeginDrag = OnBeginDrag;
        m_DragAdapter.onDrag = OnDrag;
        m_DragAdapter.onEndDrag = OnEndDrag;
        m_ClickAdapter.onPointerClick = OnPointerClick;
        m_img = sceneObject.GetComponent<Image>();
    }

    public void Init(int cardIndex)
    {
        sceneObject.SetActive(true);
        m_movable = false;
        SetIdentity(cardIndex);
    }

    public void OnBeginDrag(PointerEventData data) => OnCardBeginDrag?.Invoke(data);

    public void OnDrag(PointerEventData data) => OnCardDrag?.Invoke(data);

    public void OnEndDrag(PointerEventData data) => OnCardEndDrag?.Invoke(data);

    public void OnPointerClick(PointerEventData data) => OnCardPointerClick?.Invoke(data);

    /// <summary>Switches both pointer relays; a disabled card ignores drags and taps.</summary>
    public void EnableControl(bool value)
    {
        if (m_DragAdapter != null) m_DragAdapter.enabled = value;
        if (m_ClickAdapter != null) m_ClickAdapter.enabled = value;
        // A card that takes no input lets a press through to what lies under it (a draw turning over the
        // stock must not swallow the next tap on the stock).
        if (m_img != null) m_img.raycastTarget = value;
    }

    public bool isControlEnabled => m_ClickAdapter == null || m_ClickAdapter.enabled;

    // ---- accessors ----

    public int number => m_cardNum;

    public int color => m_color;

    public int GetCardNum() => m_cardNum;

    public int GetColor() => m_color;

    public int GetCardType() => m_cardType;

    public int GetCardId() => m_cardId;

    public bool isFront
    {
        get => m_isFront;
        set => m_isFront = value;
    }

    public void SetFront(bool value) => m_isFront = value;

    public bool GetIsFront() => m_isFront;

    public void SetMovable(bool value) => m_movable = value;

    public bool GetMovable() => m_movable;

    public void SetPos(int value) => pos = value;

    public int GetPos() => pos;

    public void SetCol(int value) => col = value;

    public int GetCol() => col;

    /// <summary>Which picture was requested last: true the face, false the back.</summary>
    public bool isImageFront => m_IsImageFront;

    /// <summary>The picture shown now (null until the first one arrived).</summary>
    public Sprite? sprite => m_img?.sprite;

    public Image? image => m_img;

    /// <summary>An animation of the queue is playing.</summary>
    public bool isPlaying => m_IsPlaying;

    /// <summary>Animations waiting behind the one playing.</summary>
    public int queuedTweenCount => m_TweenQueue.Count;

    /// <summary>The card is at rest: nothing playing, nothing waiting.</summary>
    public bool isIdle => !m_IsPlaying && m_TweenQueue.Count == 0;

    // ---- pictures ----

    public static string GetFrontPath(int cardFont, int cardNum, int cardType)
    {
        int style = Math.Clamp(cardFont, 0, FrontFilePrefix.Length - 1);
        return string.Format(FrontPathFormat, cardFont + 1, FrontFilePrefix[style], cardNum, cardType);
    }

    public static string GetBackPath(int cardBg) => string.Format(BackPathFormat, cardBg + 1);

    /// <summary>The <paramref name="fallbacks"/>-th stand-in for <paramref name="requested"/>: the first styles' same picture.</summary>
    private string? FallbackPicture(string requested, int fallbacks)
    {
        var stand = m_IsImageFront
            ? new[] { GetFrontPath(0, m_cardNum, m_cardType), GetFrontPath(1, m_cardNum, m_cardType) }
            : new[] { GetBackPath(0), GetBackPath(1) };
        var others = Array.FindAll(stand, p => p != requested);
        return fallbacks < others.Length ? others[fallbacks] : null;
    }

    public void ShowFront()
    {
        m_IsImageFront = true;
        RequestPicture(GetFrontPath(SettingData.instance.cardFont.value, m_cardNum, m_cardType));
    }

    public void ShowBack()
    {
        m_IsImageFront = false;
        RequestPicture(GetBackPath(SettingData.instance.cardBg.value));
    }

    public void UpdateFront()
    {
        if (m_isFront) ShowFront();
    }

    public void UpdateBack()
    {
        if (!m_isFront) ShowBack();
    }

    /// <summary>Requests the picture that matches the face state, unless it is the one requested last.</summary>
    public void UpdateImage()
    {
        if (m_isFront && !m_IsImageFront) ShowFront();
        else if (!m_isFront && m_IsImageFront) ShowBack();
    }

    /// <summary>How pictures are fetched: asynchronously from the resource manager. Tests put their own loader here.</summary>
    internal static Action<string, Action<Sprite?>> s_LoadPicture = static (path, done) => ResManager.instance.LoadAsync(path, done);

    /// <summary>The address of the picture requested last.</summary>
    public string? requestedPicture { get; private set; }

    private void RequestPicture(string path)
    {
        int serial = ++m_PictureSerial;
        requestedPicture = path;
        LoadPicture(serial, path, path, 0);
    }

    private void LoadPicture(int serial, string requested, string path, int fallbacks) =>
        s_LoadPicture(path, loaded => OnPictureLoaded(serial, requested, fallbacks, loaded));

    private void OnPictureLoaded(int serial, string requested, int fallbacks, Sprite? loaded)
    {
        if (loaded == null)
        {
            // A picture of the chosen style that can not be used (missing, damaged, oversized) gives way to the
            // first style's, and that one to the second's, so that a face-down card never shows blank.
            if (serial == m_PictureSerial && FallbackPicture(requested, fallbacks) is { } fallback)
                LoadPicture(serial, requested, fallback, fallbacks + 1);
            return;
        }
        // A late answer to an older request (a face arriving after the card was turned down) is dropped.
        if (serial != m_PictureSerial || m_img == null || m_img.isDestroyed)
        {
            ResManager.instance.Release(loaded);
            return;
        }
        var previous = m_Sprite;
        m_Sprite = loaded;
        m_img.sprite = loaded;
        if (previous != null) ResManager.instance.Release(previous);
    }

    // ---- animation queue ----

    /// <summary>
    /// Queues an animation. It waits (paused) until every earlier one has ended; the next one starts a frame
    /// after the previous one completed. A card with a backlog plays faster: the time scale of a starting
    /// animation is one plus the number still waiting.
    /// </summary>
    public void AddTween(Tween tween)
    {
        tween.Pause();
        m_TweenQueue.Enqueue(tween);
        int generation = m_TweenGeneration;
        tween.OnComplete(() => OnTweenComplete(generation));
        if (!m_IsPlaying) PlayNext();
    }

    /// <summary>Drops the queue and stops every running animation of the card without completing it.</summary>
    public void ResetTween()
    {
        m_TweenGeneration++;
        while (m_TweenQueue.Count > 0) m_TweenQueue.Dequeue().Kill();
        m_CurrentTween?.Kill();
        m_CurrentTween = null;
        if (m_NextRoutine != null)
        {
            if (RoutineManager.hasInstance) RoutineManager.instance.StopRoutine(m_NextRoutine);
            m_NextRoutine = null;
        }
        Tweens.Kill(transform);
        m_IsPlaying = false;
    }

    private void PlayNext()
    {
        if (m_TweenQueue.Count == 0) return;
        var tween = m_TweenQueue.Dequeue();
        m_IsPlaying = true;
        m_CurrentTween = tween;
        tween.Play();
        tween.timeScale = m_TweenQueue.Count + 1;
    }

    private void OnTweenComplete(int generation)
    {
        if (generation != m_TweenGeneration) return;
        m_CurrentTween = null;
        m_NextRoutine = RoutineManager.instance.StartRoutine(NextAfterFrame(generation));
    }

    private System.Collections.IEnumerator NextAfterFrame(int generation)
    {
        yield return null;
        if (generation != m_TweenGeneration) yield break;
        m_NextRoutine = null;
        m_IsPlaying = false;
        PlayNext();
    }

    // The find feature has no highlight.
    public void ShowFindColor() { }

    public void ResetFindColor() { }

    public override string ToString() => m_cardId.ToString();
}
