using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.Input;
using Raylib_cs;

namespace Desktop;

// Input from the window to the platform's queues.
sealed partial class DesktopHost
{
    const uint ShiftMask = 1, ControlMask = 4, Mod1Mask = 8;
    const uint LeftButton = 1, WheelUp = 4, WheelDown = 5, WheelLeft = 6, WheelRight = 7;

    readonly HashSet<uint> m_keysHeld = new();

    /// <summary>
    /// Hands the window's input to the platform: each press, release and move with its own position,
    /// wheel turns at the pointer, key presses with the modifiers held at the time. While minimised
    /// nothing is taken, and a press under way is let go.
    /// </summary>
    void InjectInput()
    {
        if (m_events == null)
        {
            if (!m_minimised) InjectPolledInput();
            return;
        }
        m_taken = m_events.Take();
        for (int i = 0; i < m_taken.Count; i++)
        {
            var e = m_taken[i];
            if (e.damages) m_present = true;
            if (m_minimised || WindowEvent.SupersededMove(m_taken, i)) continue;
            Inject(e);
        }
    }

    void Inject(in WindowEvent e)
    {
        var point = ToScreen(e.x, e.y);
        switch (e.type)
        {
            case WindowEvent.MotionNotify:
                m_prevMouse = point;
                EventSystem.InjectPointerMove(point);
                break;
            case WindowEvent.ButtonPress when e.detail == LeftButton:
                if (m_prevMouseDown) break;
                m_prevMouseDown = true;
                m_prevMouse = point;
                EventSystem.InjectPointerDown(point);
                break;
            case WindowEvent.ButtonRelease when e.detail == LeftButton:
                if (!m_prevMouseDown) break;
                m_prevMouseDown = false;
                m_prevMouse = point;
                EventSystem.InjectPointerUp(point);
                break;
            case WindowEvent.ButtonPress when e.detail is >= WheelUp and <= WheelRight:
                // One notch per event; positive y is away from the user.
                var delta = e.detail switch
                {
                    WheelUp => new Vector2(0, 1),
                    WheelDown => new Vector2(0, -1),
                    WheelLeft => new Vector2(-1, 0),
                    _ => new Vector2(1, 0),
                };
                EventSystem.InjectScroll(point, delta);
                break;
            case WindowEvent.KeyPress:
                // A key held down repeats its press: the game takes it once.
                if (!m_keysHeld.Add(e.detail)) break;
                var key = KeyMap.FromKeySym(m_events!.KeySym(e));
                if (key != Key.None) Input.InjectKey(key, Modifiers(e.state));
                InjectTyped(key, Modifiers(e.state), m_events.KeySym(e, (e.state & ShiftMask) != 0 ? 1 : 0));
                break;
            case WindowEvent.KeyRelease:
                m_keysHeld.Remove(e.detail);
                break;
        }
    }

    /// <summary>
    /// The text a key press types, for text fields: its printable character (the shifted symbol when Shift is
    /// held; keypad digits as digits), nothing with Control or Alt held, and the clipboard's text for Ctrl+V.
    /// </summary>
    static void InjectTyped(Key key, KeyModifiers modifiers, ulong sym)
    {
        if (modifiers == KeyModifiers.Control && key == Key.V)
        {
            string pasted = Raylib.GetClipboardText_() ?? "";
            Input.InjectText(pasted);
            return;
        }
        if ((modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0) return;
        if (sym is >= 0x20 and <= 0x7e) Input.InjectText(((char)sym).ToString());
        else if (sym is >= 0xffb0 and <= 0xffb9) Input.InjectText(((char)('0' + (int)(sym - 0xffb0))).ToString());
    }

    static KeyModifiers Modifiers(uint state) =>
        ((state & ControlMask) != 0 ? KeyModifiers.Control : KeyModifiers.None)
        | ((state & ShiftMask) != 0 ? KeyModifiers.Shift : KeyModifiers.None)
        | ((state & Mod1Mask) != 0 ? KeyModifiers.Alt : KeyModifiers.None);

    /// <summary>Window pixels (top-left origin) to screen pixels (bottom-left origin, framebuffer scale).</summary>
    Vector2 ToScreen(float x, float y)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        // Mouse positions come in window units; on high-DPI screens the framebuffer has more pixels.
        float kx = sw > 0 ? (float)Screen.width / sw : 1f, ky = sh > 0 ? (float)Screen.height / sh : 1f;
        return new Vector2(x * kx, Screen.height - y * ky);
    }

    /// <summary>Lets go of a press that was under way (the window was minimised; its release will never come).</summary>
    void ReleaseHeldPress()
    {
        if (!m_prevMouseDown) return;
        EventSystem.InjectPointerUp(m_prevMouse);
        m_prevMouseDown = false;
    }

    /// <summary>Where the window's own events can not be read: the toolkit's state at this poll.</summary>
    void InjectPolledInput()
    {
        var m = Raylib.GetMousePosition();
        var point = ToScreen(m.X, m.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != m_prevMouseDown)
        {
            if (down) EventSystem.InjectPointerDown(point);
            else EventSystem.InjectPointerUp(point);
        }
        else if (point != m_prevMouse && (down || Raylib.IsCursorOnScreen()))
        {
            EventSystem.InjectPointerMove(point);
        }
        m_prevMouseDown = down;
        m_prevMouse = point;
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) EventSystem.InjectScroll(point, new Vector2(-wheel.X, wheel.Y));

        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = KeyMap.From((KeyboardKey)code);
            if (key != Key.None) Input.InjectKey(key, PolledModifiers());
            if (key == Key.V && PolledModifiers() == KeyModifiers.Control) Input.InjectText(Raylib.GetClipboardText_() ?? "");
        }
        int typed;
        while ((typed = Raylib.GetCharPressed()) != 0)
            if (typed is >= 0x20 and < 0xd800) Input.InjectText(((char)typed).ToString());
    }

    static KeyModifiers PolledModifiers() =>
        (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ? KeyModifiers.Control : KeyModifiers.None)
        | (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : KeyModifiers.None)
        | (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None);
}
