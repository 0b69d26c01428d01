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
            EventSystem.pressing += OnPointerPressingCursor;
        }
        ForgetStaleHold();
        if (Input.anyKeyDown) ReadCursorKeys();
        RunCursorCommands();
        PlaceCursor();
    }

    /// <summary>Whether a Space or Enter of this frame came while the cursor was hidden: it then turns the stock, as it always did.</summary>
    private bool StockKeyPressed() => m_stockKeyPressed;

    // A pointer press hides the cursor and puts held cards back before the press reaches anything.
    private void OnPointerPressingCursor(System.Numerics.Vector2 point)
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
            // A key a dialog acted on (its focused button closing it, say) is not the table's too.
            if (!tableKeys || Input.IsKeyUsed(key)) continue;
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
}
