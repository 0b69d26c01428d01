using System.Numerics;
using System.Reflection;
using Platform.App;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Splash = Platform.App.Splash;

namespace Desktop;

// Input from the window to the platform's queues.
sealed partial class DesktopHost
{
    /// <summary>The mouse becomes the pointer (screen pixels, y up); key presses are queued for the game.</summary>
    void InjectInput()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        // Mouse positions come in window units; on high-DPI screens the framebuffer has more pixels.
        float kx = sw > 0 ? (float)Screen.width / sw : 1f, ky = sh > 0 ? (float)Screen.height / sh : 1f;
        var point = new Vector2(m.X * kx, Screen.height - m.Y * ky);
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
        // A press and release that both came between two polls show in raylib as nothing at all.
        if (m_rawButtons != null)
        {
            bool seen = down || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
            bool inside = Raylib.IsCursorOnScreen() && m.X >= 0 && m.Y >= 0 && m.X < sw && m.Y < sh;
            for (int i = m_rawButtons.Poll(seen, inside && Raylib.IsWindowFocused()); i > 0; i--)
            {
                EventSystem.InjectPointerDown(point);
                EventSystem.InjectPointerUp(point);
            }
        }

        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = KeyMap.From((KeyboardKey)code);
            if (key != Key.None) Input.InjectKey(key);
        }
    }
}
