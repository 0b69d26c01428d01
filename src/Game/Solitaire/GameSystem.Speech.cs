using Game.Data;
using Solitaire.Speech;

namespace Solitaire.Game;

// What the table says when "Read aloud" is on: the cursor's pile, the moves, undo, the hint, the whole table, the win.
public partial class GameSystem
{
    private static void Say(string text) => ReadAloud.Say(text);

    private void SayPile(PileAddress pile) => Say(TableSpeech.Pile(pile, GetCards(pile.pos, pile.col), pile == m_cursorPile ? m_cursorTake : 1));

    /// <summary>The whole table, as R reads it: the columns from the left, then the foundations, the waste and the stock.</summary>
    public string TableText()
    {
        var parts = new List<string>();
        for (int c = 0; c < COLCOUNT_CONTENT; c++) parts.Add(TableSpeech.Pile(PileAddress.Column(c), GetCards(POS_CONTENT, c), 1));
        for (int f = 0; f < COLCOUNT_END; f++) parts.Add(TableSpeech.Pile(PileAddress.Foundation(f), GetCards(POS_END, f), 1));
        parts.Add(TableSpeech.Pile(PileAddress.Waste, waste, 1));
        parts.Add(TableSpeech.Pile(PileAddress.Stock, stock, 1));
        return parts.Aggregate(TableSpeech.Sentences);
    }

    private void SayTable() => Say(TableText());

    // The hint being shown: which card goes where.
    private void SayHint(Card card, int pos, int col) => Say(TableSpeech.Hint(card, new PileAddress(pos, col)));

    // An undone move: the card and the pile it went back to.
    private void SayUndo(Card card, int pos, int col) => Say(TableSpeech.Undone(card, new PileAddress(pos, col)));

    private void SayWin() => Say(TableSpeech.Won(GameData.instance.score));
}
