using Game.Framework;
using Game.Framework.UI;

namespace Solitaire.Game;

/// <summary>
/// The table controller: it will own the cards, the piles, the undo journal and the hints, and run every
/// game from the deal to the win. For now it only opens and closes the table view.
/// TABLE CONTROLLER: the rules, the deal and the view bindings are still to be filled in.
/// </summary>
public class GameSystem : BaseObject
{
    public const string GameViewName = "GameView";

    /// <summary>Set-up when the module loads.</summary>
    public virtual void OnLoad() { }

    /// <summary>Opens the table.</summary>
    public virtual void OnOpen() => UIManager.instance.Show(GameViewName, null);

    /// <summary>Closes the table.</summary>
    public virtual void OnClose() => UIManager.instance.Hide(GameViewName);

    /// <summary>Releases what <see cref="OnLoad"/> set up, when the module unloads.</summary>
    public virtual void OnUnload() { }
}
