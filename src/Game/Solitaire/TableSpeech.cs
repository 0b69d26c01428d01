using System.Globalization;
using Content.Localisation;

namespace Solitaire.Game;

/// <summary>
/// What the table says, in the interface's language: the cards by their names ("seven of hearts"), the piles,
/// the moves and refusals. Every piece is a text of the language files, so the order of the words is the
/// language's own ("{0} of {1}" is "{1}{0}" in Chinese).
/// </summary>
public static class TableSpeech
{
    /// <summary>A card's name: rank and suit (suits 1..4 are hearts, spades, diamonds, clubs).</summary>
    public static string CardName(Card card) => CardName(card.m_cardNum, card.m_cardType);

    public static string CardName(int rank, int suit) => Format(I18n.GetValue("{0} of {1}"), RankName(rank), SuitName(suit));

    public static string RankName(int rank) => rank switch
    {
        1 => I18n.GetValue("ace"),
        2 => I18n.GetValue("two"),
        3 => I18n.GetValue("three"),
        4 => I18n.GetValue("four"),
        5 => I18n.GetValue("five"),
        6 => I18n.GetValue("six"),
        7 => I18n.GetValue("seven"),
        8 => I18n.GetValue("eight"),
        9 => I18n.GetValue("nine"),
        10 => I18n.GetValue("ten"),
        11 => I18n.GetValue("jack"),
        12 => I18n.GetValue("queen"),
        _ => I18n.GetValue("king"),
    };

    public static string SuitName(int suit) => suit switch
    {
        1 => I18n.GetValue("hearts"),
        2 => I18n.GetValue("spades"),
        3 => I18n.GetValue("diamonds"),
        _ => I18n.GetValue("clubs"),
    };

    public static string Cards(int count) => count == 1 ? I18n.GetValue("1 card") : Format(I18n.GetValue("{0} cards"), count);

    /// <summary>A pile's name inside a sentence ("column 5"); columns and foundations count from 1.</summary>
    public static string PileName(PileAddress pile) => pile.pos switch
    {
        GameSystem.POS_CONTENT => Format(I18n.GetValue("column {0}"), pile.col + 1),
        GameSystem.POS_END => Format(I18n.GetValue("foundation {0}"), pile.col + 1),
        _ => pile.isStock ? I18n.GetValue("stock") : I18n.GetValue("waste"),
    };

    /// <summary>What lies on a pile, as the cursor reads it: "Column 3: seven of hearts, 2 cards face down beneath".</summary>
    public static string Pile(PileAddress pile, IReadOnlyList<Card> cards, int take)
    {
        string what;
        if (cards.Count == 0) what = I18n.GetValue("empty");
        else if (pile.isStock) what = Cards(cards.Count);
        else if (pile.isColumn)
        {
            take = Math.Clamp(take, 1, cards.Count);
            var top = cards[^1];
            var low = cards[cards.Count - take];
            what = take == 1 ? CardName(top) : Format(I18n.GetValue("{0} cards, {1} down to {2}"), take, CardName(low), CardName(top));
            int down = cards.Count(c => !c.isFront);
            int upBeneath = cards.Count - take - down;
            if (upBeneath > 0) what = Join(what, Format(I18n.GetValue("{0} face up beneath"), Cards(upBeneath)));
            if (down > 0) what = Join(what, Format(I18n.GetValue("{0} face down beneath"), Cards(down)));
        }
        else if (pile.pos == GameSystem.POS_TEMP) what = Join(CardName(cards[^1]), Cards(cards.Count));
        else what = CardName(cards[^1]);
        return pile.pos switch
        {
            GameSystem.POS_CONTENT => Format(I18n.GetValue("Column {0}: {1}"), pile.col + 1, what),
            GameSystem.POS_END => Format(I18n.GetValue("Foundation {0}: {1}"), pile.col + 1, what),
            _ => pile.isStock ? Format(I18n.GetValue("Stock: {0}"), what) : Format(I18n.GetValue("Waste: {0}"), what),
        };
    }

    /// <summary>The cards taken in the hand: "Picked up seven of hearts", or the run from its lowest to its top card.</summary>
    public static string PickedUp(IReadOnlyList<Card> cards) =>
        Format(I18n.GetValue("Picked up {0}"), cards.Count == 1
            ? CardName(cards[0])
            : Format(I18n.GetValue("{0} cards, {1} down to {2}"), cards.Count, CardName(cards[0]), CardName(cards[^1])));

    /// <summary>A move's result: "Seven of hearts to column 5", and the card it turned up.</summary>
    public static string Moved(Card card, PileAddress to, Card? turnedUp)
    {
        string text = Capitalise(Format(I18n.GetValue("{0} to {1}"), CardName(card), PileName(to)));
        if (turnedUp != null) text = Sentences(text, Format(I18n.GetValue("Turned up {0}"), CardName(turnedUp)));
        return text;
    }

    public static string Drew(Card top, int left) => Sentences(Format(I18n.GetValue("Drew {0}"), CardName(top)), Format(I18n.GetValue("Stock: {0}"), Cards(left)));

    public static string TurnedOver(int stock) => Sentences(I18n.GetValue("Waste turned over"), Format(I18n.GetValue("Stock: {0}"), Cards(stock)));

    public static string NotAllowed() => I18n.GetValue("Not allowed there");

    public static string NothingToPickUp() => I18n.GetValue("Nothing to pick up");

    public static string CannotMove() => I18n.GetValue("These cards cannot be moved");

    public static string PutBack() => I18n.GetValue("Put back");

    public static string Hint(Card card, PileAddress to) => Format(I18n.GetValue("Hint: {0}"), Format(I18n.GetValue("{0} to {1}"), CardName(card), PileName(to)));

    public static string Undone(Card card, PileAddress to) =>
        Format(I18n.GetValue("Undone: {0}"), Format(I18n.GetValue("{0} back to {1}"), CardName(card), PileName(to)));

    public static string Won(int score) => Format(I18n.GetValue("You won! Score {0}"), score);

    /// <summary>Two parts of one sentence ("{0}, {1}").</summary>
    public static string Join(string a, string b) => Format(I18n.GetValue("{0}, {1}"), a, b);

    /// <summary>Two sentences ("{0}. {1}").</summary>
    public static string Sentences(string a, string b) => Format(I18n.GetValue("{0}. {1}"), a, b);

    // English sentences start with a capital; other scripts have none, so nothing changes there.
    private static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpper(s[0], CultureInfo.InvariantCulture) + s[1..];

    private static string Format(string pattern, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            // A damaged language file must not silence the game: the arguments alone are still worth saying.
            return string.Join(" ", args);
        }
    }
}
