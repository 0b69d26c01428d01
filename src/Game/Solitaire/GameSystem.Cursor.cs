using System.Numerics;
using Game.Framework.UI;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Tweening;
using Solitaire.Speech;

namespace Solitaire.Game;

// The keyboard cursor: the arrows walk it over the piles, Enter or Space picks up what it covers and puts it
// down where it stands, through the very drop a drag ends in. It is placed every frame from the piles' live
// positions, so it follows flights, resizes and any layout. Nothing of it is saved.
public partial class GameSystem
{
    public const string CursorPath = "GameRoot/Cursor";
    // The outline stands this far (table units) outside the cards it covers.
    public const float CURSOR_MARGIN = 12f;
    public const float CURSOR_FOLLOW_TIME = 0.1f;
    // Where held cards hang: over a column a little right of and below their landing place; over a top-row
    // pile lower, so the pile's own top card stays readable.
    public const float HELD_SHIFT_X = 0.14f;
    public const float HELD_SHIFT_Y_COLUMN = 0.1f;
    public const float HELD_SHIFT_Y_ROW = 0.32f;

    private bool m_cursorShown;
    private PileAddress m_cursorPile = PileAddress.Column(0);
    private int m_cursorTake = 1;
    private Card? m_cursorHeld;
    private PileAddress m_cursorHeldFrom;
    // The pile the held cards hang over: the cursor's, or their own after a refused put-down.
    private PileAddress m_cursorHeldAt;
    private RectTransform? m_cursorRect;
    private Tween? m_cursorFollow;
    private Vector3 m_cursorFollowTarget;
    private bool m_cursorHooked;
    private bool m_stockKeyPressed;
    // Commands that wait for the table to come to rest (a pick-up while cards still fly), with all that came after.
    private readonly Queue<CursorCommand> m_cursorPending = new();

    public bool cursorShown => m_cursorShown;

    public PileAddress cursorPile => m_cursorPile;

    /// <summary>How many cards of a column the cursor covers, counted from the top card.</summary>
    public int cursorTake => m_cursorTake;

    /// <summary>The bottom card of what the cursor holds, or null.</summary>
    public Card? cursorHeld => m_cursorHeld;

    public RectTransform? cursorRect => m_cursorRect;

    /// <summary>
    /// The cursor's part of the frame, before the table's shortcuts: a pointer press has already hidden it;
    /// the keys of the frame run in the order typed; then it is placed over what it covers.
    /// </summary>
    private void OnCursorFrame()
    {
        m_stockKeyPressed = false;
        if (m_view == null) return;
        if (!m_cursorHooked)
        {
            m_cursorHooked = true;
            m_cursorRect = m_view.rectElement.Find(CursorPath);
            // A frame with even corners around one card or a long run.
            var image = m_cursorRect?.sceneObject.GetComponent<Platform.UI.Image>();
            if (image != null) image.type = Platform.UI.Image.Type.Sliced;
            EventSystem.pointerPressing += OnPointerPressingCursor;
        }
        ForgetStaleHold();
        if (Input.anyKeyDown) ReadCursorKeys();
        RunCursorCommands();
        PlaceCursor();
    }

    /// <summary>Whether a Space or Enter of this frame came while the cursor was hidden: it then turns the stock, as it always did.</summary>
    private bool StockKeyPressed() => m_stockKeyPressed;

    // A pointer press hides the cursor and puts held cards back before the press reaches anything.
    private void OnPointerPressingCursor()
    {
        if (!m_loaded) return;
        if (m_cursorHeld != null) PutBackHeld(speak: false);
        m_cursorPending.Clear();
        m_cursorShown = false;
        PlaceCursor();
    }

    // The frame whose keys have been read, and whether its Escape put held cards back (then it is not the back key).
    private int m_cursorKeysFrame = -1;
    private bool m_cursorTookEscape;

    // A new deal or a restored game lets go of everything held; the cursor then holds nothing either.
    private void ForgetStaleHold()
    {
        if (m_cursorHeld == null || (m_draggingCards.Count > 0 && m_draggingCards[0] == m_cursorHeld)) return;
        StopFollow();
        m_cursorHeld = null;
    }

    private void ReadCursorKeys()
    {
        if (m_cursorKeysFrame == Time.frameCount) return;
        ForgetStaleHold();
        m_cursorKeysFrame = Time.frameCount;
        m_cursorTookEscape = false;
        bool tableKeys = !isDealing && UIManager.hasInstance && UIManager.instance.topDialog == null;
        foreach (var (key, modifiers) in Input.keyPresses)
        {
            if (key == Key.S && modifiers == (KeyModifiers.Control | KeyModifiers.Alt))
            {
                ReadAloud.Set(!ReadAloud.enabled);
                continue;
            }
            if (!tableKeys) continue;
            if (key == Key.Escape && modifiers == KeyModifiers.None)
            {
                // In its place among the keys: what came before it runs first, then it puts back what is held.
                RunCursorCommands();
                if (m_cursorHeld == null && m_cursorPending.Count == 0) continue;
                m_cursorPending.Clear();
                PutBackHeld(speak: true);
                m_cursorTookEscape = true;
                continue;
            }
            var command = CursorCommandOf(key, modifiers);
            if (command == null)
            {
                if (IsStockKey(key, modifiers)) m_stockKeyPressed = true;
                // The table's other shortcuts (undo, hint, new deal) find held cards put back first.
                else if (m_cursorHeld != null && (modifiers.HasFlag(KeyModifiers.Control) || key is Key.H or Key.F2))
                    PutBackHeld(speak: false);
                continue;
            }
            m_cursorPending.Enqueue(command.Value);
        }
    }

    private static bool IsStockKey(Key key, KeyModifiers modifiers) => modifiers == KeyModifiers.None && key is Key.Space or Key.Enter;

    // Space, Enter and F belong to the cursor only while it is shown; the arrows show it.
    private CursorCommand? CursorCommandOf(Key key, KeyModifiers modifiers)
    {
        bool shown = m_cursorShown || m_cursorPending.Any(c => c is CursorCommand.Left or CursorCommand.Right or CursorCommand.Up or CursorCommand.Down);
        return (key, modifiers) switch
        {
            (Key.Left, KeyModifiers.None) => CursorCommand.Left,
            (Key.Right, KeyModifiers.None) => CursorCommand.Right,
            (Key.Up, KeyModifiers.None) => CursorCommand.Up,
            (Key.Down, KeyModifiers.None) => CursorCommand.Down,
            (Key.Up, KeyModifiers.Shift) => CursorCommand.More,
            (Key.Down, KeyModifiers.Shift) => CursorCommand.Fewer,
            (Key.Plus, KeyModifiers.None or KeyModifiers.Shift) => CursorCommand.More,
            (Key.Minus, KeyModifiers.None or KeyModifiers.Shift) => CursorCommand.Fewer,
            (Key.Space or Key.Enter, KeyModifiers.None) when shown => CursorCommand.Select,
            (Key.F, KeyModifiers.None) when shown => CursorCommand.Tap,
            (Key.R, KeyModifiers.None) => CursorCommand.Read,
            _ => null,
        };
    }

    /// <summary>The back key: held cards go back (and the key does nothing else). False when the key is not the cursor's.</summary>
    public bool OnCursorBackKey()
    {
        if (!m_loaded || m_view == null) return false;
        ReadCursorKeys();
        return m_cursorTookEscape;
    }

    private void RunCursorCommands()
    {
        if (m_win)
        {
            m_cursorPending.Clear();
            if (m_cursorHeld != null) PutBackHeld(speak: false);
        }
        while (m_cursorPending.Count > 0)
        {
            var command = m_cursorPending.Peek();
            // A pick-up waits until what flies has landed, as a drag could only start then; what came after waits with it.
            if (command == CursorCommand.Select && m_cursorHeld == null && !m_cursorPile.isStock && !CanControl(ControlState.Drag)) return;
            m_cursorPending.Dequeue();
            RunCursorCommand(command);
        }
    }

    private void RunCursorCommand(CursorCommand command)
    {
        if (!m_cursorShown)
        {
            // The first arrow shows the cursor where it was, without moving it.
            if (command is CursorCommand.Left or CursorCommand.Right or CursorCommand.Up or CursorCommand.Down)
            {
                m_cursorShown = true;
                ClampCursorTake();
                SayPile(m_cursorPile);
                return;
            }
            if (command == CursorCommand.Read) SayTable();
            return;
        }
        switch (command)
        {
            case CursorCommand.Left:
            case CursorCommand.Right:
            case CursorCommand.Up:
            case CursorCommand.Down:
                MoveCursor(command);
                break;
            case CursorCommand.More:
            case CursorCommand.Fewer:
                ChangeCursorTake(command == CursorCommand.More ? 1 : -1);
                break;
            case CursorCommand.Select:
                if (m_cursorHeld != null) PutDownHeld();
                else if (m_cursorPile.isStock) TurnStockFromCursor();
                else PickUpAtCursor();
                break;
            case CursorCommand.Tap:
                if (m_cursorHeld == null) TapAtCursor();
                break;
            case CursorCommand.Read:
                SayTable();
                break;
        }
    }

    // ---- walking ----

    private static readonly PileAddress[] s_allPiles = BuildAllPiles();

    private static PileAddress[] BuildAllPiles()
    {
        var piles = new List<PileAddress> { PileAddress.Stock, PileAddress.Waste };
        for (int f = 0; f < COLCOUNT_END; f++) piles.Add(PileAddress.Foundation(f));
        for (int c = 0; c < COLCOUNT_CONTENT; c++) piles.Add(PileAddress.Column(c));
        return piles.ToArray();
    }

    private Vector2 PileCentre(PileAddress pile) => GetCardRoot(pile.pos, pile.col).worldRect.center;

    /// <summary>
    /// The pile next to the cursor's in that direction, found from where the piles stand now: left and right
    /// keep to the piles of the same row and stop at its end; up and down go to the nearest row above or below,
    /// to its pile nearest across, and stop at the last row. Null when there is none.
    /// </summary>
    public PileAddress? CursorNeighbour(PileAddress from, CursorCommand direction)
    {
        var here = PileCentre(from);
        // Screen y grows upwards; one row is within half a card height.
        float rowBand = 0.5f * GetCardRoot(from.pos, from.col).worldRect.height;
        PileAddress? best = null;
        float bestAcross = float.MaxValue, bestAlong = float.MaxValue;
        bool sideways = direction is CursorCommand.Left or CursorCommand.Right;
        if (sideways)
        {
            foreach (var pile in s_allPiles)
            {
                if (pile == from) continue;
                var d = PileCentre(pile) - here;
                if (MathF.Abs(d.Y) >= rowBand) continue;
                if (direction == CursorCommand.Left ? d.X >= -1f : d.X <= 1f) continue;
                if (MathF.Abs(d.X) < bestAlong)
                {
                    bestAlong = MathF.Abs(d.X);
                    best = pile;
                }
            }
            return best;
        }
        // The nearest row in that direction, then the pile of it nearest across.
        float nearestRow = float.MaxValue;
        foreach (var pile in s_allPiles)
        {
            var d = PileCentre(pile) - here;
            float along = direction == CursorCommand.Up ? d.Y : -d.Y;
            if (along >= rowBand) nearestRow = MathF.Min(nearestRow, along);
        }
        if (nearestRow == float.MaxValue) return null;
        foreach (var pile in s_allPiles)
        {
            var d = PileCentre(pile) - here;
            float along = direction == CursorCommand.Up ? d.Y : -d.Y;
            if (along < rowBand || along >= nearestRow + rowBand) continue;
            if (MathF.Abs(d.X) < bestAcross)
            {
                bestAcross = MathF.Abs(d.X);
                best = pile;
            }
        }
        return best;
    }

    private void MoveCursor(CursorCommand direction)
    {
        var next = CursorNeighbour(m_cursorPile, direction);
        if (next != null)
        {
            m_cursorPile = next.Value;
            m_cursorTake = 1;
            if (m_cursorHeld != null) m_cursorHeldAt = m_cursorPile;
        }
        // At an edge the pile is read again, so the player hears that the cursor stayed.
        SayPile(m_cursorPile);
    }

    /// <summary>The face-up cards on top of a column: the most the cursor may cover there.</summary>
    private int FaceUpOnTop(PileAddress pile)
    {
        var cards = GetCards(pile.pos, pile.col);
        int n = 0;
        for (int i = cards.Count - 1; i >= 0 && cards[i].isFront; i--) n++;
        return n;
    }

    private void ChangeCursorTake(int by)
    {
        if (m_cursorHeld != null || !m_cursorPile.isColumn) return;
        int most = Math.Max(1, FaceUpOnTop(m_cursorPile));
        int take = Math.Clamp(m_cursorTake + by, 1, most);
        if (take == m_cursorTake)
        {
            PlaySfx("no_move");
            return;
        }
        m_cursorTake = take;
        SayPile(m_cursorPile);
    }

    private void ClampCursorTake()
    {
        if (!m_cursorPile.isColumn) m_cursorTake = 1;
        else m_cursorTake = Math.Clamp(m_cursorTake, 1, Math.Max(1, FaceUpOnTop(m_cursorPile)));
    }

    /// <summary>The card the cursor would pick up: the lowest covered card of a column, else the pile's top card.</summary>
    public Card? CursorCard()
    {
        var cards = GetCards(m_cursorPile.pos, m_cursorPile.col);
        if (cards.Count == 0) return null;
        if (!m_cursorPile.isColumn) return cards[^1];
        ClampCursorTake();
        var card = cards[cards.Count - m_cursorTake];
        return card.isFront ? card : null;
    }

    // ---- picking up and putting down ----

    private void PickUpAtCursor()
    {
        var card = CursorCard();
        if (card == null)
        {
            PlaySfx("no_move");
            Say(TableSpeech.NothingToPickUp());
            return;
        }
        // The same conditions as a drag's start.
        if (m_win || !card.m_movable || (card.pos == POS_TEMP && !card.isFront) || !CanControl(ControlState.Drag))
        {
            PlaySfx("no_move");
            Say(TableSpeech.CannotMove());
            return;
        }
        var moving = GetMovingCards(card);
        if (moving.Count == 0) return;
        AddState(ControlState.Drag);
        AddDraggingCards(card, moving);
        m_cursorHeld = card;
        m_cursorHeldFrom = m_cursorHeldAt = m_cursorPile;
        FollowHeld();
        Say(TableSpeech.PickedUp(moving));
    }

    /// <summary>
    /// Puts the held cards down on the cursor's pile through the drop a drag ends in: a pile that takes them
    /// gets them as a move; any other refuses them as a drop is refused, and they stay held. Their own pile
    /// takes them back.
    /// </summary>
    private void PutDownHeld()
    {
        var card = m_cursorHeld!;
        var to = m_cursorPile;
        if (to == m_cursorHeldFrom)
        {
            PutBackHeld(speak: true);
            return;
        }
        bool accepts = to.pos switch
        {
            POS_CONTENT => GetContentDroppable(card, to.col),
            POS_END => GetEndDroppable(card, to.col),
            _ => false,
        };
        StopFollow();
        m_cursorHeld = null;
        if (accepts)
        {
            var source = GetCards(card.pos, card.col);
            int index = source.IndexOf(card);
            var uncovered = card.pos == POS_CONTENT && index > 0 && !source[index - 1].isFront ? source[index - 1] : null;
            DropDraggedCards(card, new CloseRectInfo { pos = to.pos, col = to.col });
            m_cursorTake = 1;
            Say(TableSpeech.Moved(card, to, uncovered));
            return;
        }
        // Refused: the cards go back as from a refused drop, then are lifted again over their own pile.
        var from = card.transform.position;
        DropDraggedCards(card, null);
        AddState(ControlState.Drag);
        AddDraggingCards(card, GetMovingCards(card));
        card.transform.position = from;
        m_cursorHeld = card;
        m_cursorHeldAt = m_cursorHeldFrom;
        FollowHeld();
        Say(TableSpeech.NotAllowed());
    }

    /// <summary>The held cards go back to their places at once; the cursor stays where it is.</summary>
    private void PutBackHeld(bool speak)
    {
        var card = m_cursorHeld;
        if (card == null) return;
        StopFollow();
        m_cursorHeld = null;
        RemoveState(ControlState.Drag);
        PutDraggedCardsBack(card);
        if (speak) Say(TableSpeech.PutBack());
    }

    private void StopFollow()
    {
        m_cursorFollow?.Kill(false);
        m_cursorFollow = null;
    }

    // Where the first held card hangs: over its landing place on the pile (its own place on its own pile).
    private Vector3 HeldTarget(PileAddress at)
    {
        var card = m_cursorHeld!;
        var root = GetCardRoot(at.pos, at.col);
        Vector3 local;
        if (at == m_cursorHeldFrom)
        {
            var pile = GetCards(at.pos, at.col);
            int index = pile.IndexOf(card);
            local = at.pos switch
            {
                POS_CONTENT => GetContentCardPosition(at.pos, at.col, index),
                POS_TEMP when at.col == TEMP_COL_SHOW => GetTempShowPosition(GetTempShowSlot(index, pile.Count)),
                _ => Vector3.Zero,
            };
        }
        else local = at.isColumn ? GetContentCardPosition(at.pos, at.col, GetCards(at.pos, at.col).Count) : Vector3.Zero;
        float w = m_dimensionsHelper.cardWidth, h = m_dimensionsHelper.cardHeight;
        local += new Vector3(HELD_SHIFT_X * w, -(at.isColumn ? HELD_SHIFT_Y_COLUMN : HELD_SHIFT_Y_ROW) * h, 0f);
        return m_rootMove.InverseTransformPoint(root.TransformPoint(local));
    }

    // The held cards glide to where they hang; a new target starts a new glide from where they are.
    private void FollowHeld()
    {
        if (m_cursorHeld == null) return;
        var target = HeldTarget(m_cursorHeldAt);
        if (m_cursorFollow != null && Vector3.DistanceSquared(target, m_cursorFollowTarget) < 0.01f) return;
        var rt = m_cursorHeld.transform;
        StopFollow();
        m_cursorFollowTarget = target;
        if (Vector3.DistanceSquared(rt.localPosition, target) < 0.01f) return;
        m_cursorFollow = rt.DOLocalMove(target, CURSOR_FOLLOW_TIME);
        m_cursorFollow.OnComplete(() => m_cursorFollow = null);
    }

    private void TurnStockFromCursor()
    {
        int before = stock.Count;
        int wasteBefore = waste.Count;
        TapStock();
        if (before > 0 && stock.Count < before) Say(TableSpeech.Drew(waste[^1], stock.Count));
        else if (before == 0 && wasteBefore > 0 && waste.Count == 0) Say(TableSpeech.TurnedOver(stock.Count));
        else
        {
            PlaySfx("no_move");
            Say(TableSpeech.NotAllowed());
        }
    }

    // F: what a tap on the covered card does (a tap on the stock draws).
    private void TapAtCursor()
    {
        if (m_cursorPile.isStock)
        {
            TurnStockFromCursor();
            return;
        }
        var card = CursorCard();
        if (card == null)
        {
            PlaySfx("no_move");
            Say(TableSpeech.NothingToPickUp());
            return;
        }
        var from = new PileAddress(card.pos, card.col);
        var source = GetCards(card.pos, card.col);
        int index = source.IndexOf(card);
        var under = card.pos == POS_CONTENT && index > 0 && !source[index - 1].isFront ? source[index - 1] : null;
        CheckCardClick(card);
        var to = new PileAddress(card.pos, card.col);
        if (to != from)
        {
            m_cursorTake = 1;
            Say(TableSpeech.Moved(card, to, under));
        }
        else
        {
            // A tap that finds nowhere plays its own refusal, except on a foundation.
            if (from.pos == POS_END) PlaySfx("no_move");
            Say(TableSpeech.NotAllowed());
        }
    }

    // ---- drawing ----

    /// <summary>
    /// Puts the outline around what the cursor covers and lets held cards follow; hidden while the cursor is,
    /// while the table does not take input, and when the view has no outline.
    /// </summary>
    private void PlaceCursor()
    {
        if (m_cursorHeld != null) FollowHeld();
        if (m_cursorRect == null) return;
        bool show = m_cursorShown && m_touch;
        if (m_cursorRect.sceneObject.activeSelf != show) m_cursorRect.sceneObject.SetActive(show);
        if (!show) return;
        var world = CursorWorldRect();
        var min = m_rootContent.InverseTransformPoint(new Vector3(world.xMin, world.yMin, 0f));
        var max = m_rootContent.InverseTransformPoint(new Vector3(world.xMax, world.yMax, 0f));
        var centre = (min + max) * 0.5f;
        var size = new Vector2(MathF.Abs(max.X - min.X) + 2f * CURSOR_MARGIN, MathF.Abs(max.Y - min.Y) + 2f * CURSOR_MARGIN);
        if (m_cursorRect.localPosition != centre) m_cursorRect.localPosition = centre;
        if (m_cursorRect.sizeDelta != size) m_cursorRect.sizeDelta = size;
    }

    /// <summary>The screen rectangle of what the cursor covers: the covered cards of a column, a pile's top card, or the empty pile's place.</summary>
    public Platform.Rect CursorWorldRect()
    {
        var pile = m_cursorPile;
        var cards = GetCards(pile.pos, pile.col);
        if (cards.Count == 0) return GetCardRoot(pile.pos, pile.col).worldRect;
        if (!pile.isColumn) return cards[^1].transform.worldRect;
        int take = Math.Clamp(m_cursorTake, 1, cards.Count);
        var rect = cards[^1].transform.worldRect;
        for (int i = cards.Count - take; i < cards.Count - 1; i++) rect = Union(rect, cards[i].transform.worldRect);
        return rect;
    }

    private static Platform.Rect Union(Platform.Rect a, Platform.Rect b)
    {
        float xMin = MathF.Min(a.xMin, b.xMin), yMin = MathF.Min(a.yMin, b.yMin);
        return new Platform.Rect(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }
}
