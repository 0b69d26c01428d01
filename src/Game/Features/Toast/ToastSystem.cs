using Game.Event;
using Game.Framework;

namespace Solitaire.Toast;

/// <summary>Raises short messages; the toast view shows them (and reads them, with "Read aloud" on). Nothing waits for a toast.</summary>
public sealed class ToastSystem : MonoSingleton<ToastSystem>
{
    public void Show(string text)
    {
        EventManager.Post(new ToastEvent(text));
        Speech.ReadAloud.Say(text);
    }
}
