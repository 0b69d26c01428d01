/*
 * Pins down what DealNumber promises: Deck turns a number into an order of the 52 cards, TryParse
 * reads what a player typed, and Draw picks a number from a random source. Decks are compared with
 * literal lists, so any change in the order they come out in fails here. Draw takes its source as
 * a delegate, which lets a test feed it chosen values instead of a real generator.
 */
using Solitaire.Solver;

namespace Game.Tests.Solitaire.Solver;

/// <summary>Deal numbers: the decks they give never change, and what the player may type as one.</summary>
public sealed class DealNumberTests
{
    // Written out once from the shuffle: a change of the generator or of the shuffle changes every deal.
    [Theory]
    [InlineData(1u, new[] { 304, 401, 412, 209, 210, 313, 407, 213, 113, 403, 205, 305, 208, 301, 206, 107, 309, 405, 310, 409, 103, 104, 211, 106, 201, 102, 303, 312, 105, 413, 307, 306, 203, 207, 111, 308, 302, 406, 408, 311, 410, 212, 109, 204, 404, 402, 108, 101, 411, 202, 110, 112 })]
    [InlineData(12345u, new[] { 107, 112, 106, 111, 303, 207, 108, 213, 304, 408, 113, 210, 403, 409, 412, 209, 402, 302, 404, 206, 105, 204, 110, 203, 109, 212, 101, 104, 205, 208, 406, 410, 405, 202, 312, 201, 305, 307, 308, 401, 407, 309, 411, 301, 102, 310, 306, 413, 211, 311, 103, 313 })]
    [InlineData(4294967295u, new[] { 211, 207, 410, 104, 312, 413, 210, 313, 108, 103, 208, 107, 213, 202, 405, 113, 305, 302, 404, 412, 408, 411, 403, 401, 205, 303, 109, 112, 301, 406, 308, 110, 310, 102, 209, 212, 309, 101, 304, 106, 201, 306, 307, 203, 409, 206, 105, 311, 111, 204, 402, 407 })]
    public void A_number_always_deals_the_same_deck(uint number, int[] deck)
    {
        Assert.Equal(deck, DealNumber.Deck(number));
        // The second call would differ if Deck kept generator state from one call to the next.
        Assert.Equal(deck, DealNumber.Deck(number));
    }

    [Fact]
    public void Neighbouring_numbers_deal_different_decks_of_all_52_cards()
    {
        // Joined into strings because Distinct compares arrays by reference and would count equal
        // decks as different.
        var decks = Enumerable.Range(1, 200).Select(n => string.Join(",", DealNumber.Deck((uint)n))).ToList();
        Assert.Equal(decks.Count, decks.Distinct().Count());
        Assert.All(Enumerable.Range(1, 200), n => Assert.Equal(52, DealNumber.Deck((uint)n).Distinct().Count()));
    }

    /// <summary>
    /// The largest entry is uint.MaxValue. Leading zeros don't count against it, so a limit on the
    /// text's length would wrongly refuse the 13-character row.
    /// </summary>
    [Theory]
    [InlineData("12345", 12345u)]
    [InlineData("  12345 ", 12345u)]
    [InlineData("\t7\n", 7u)]
    [InlineData("1", 1u)]
    [InlineData("4294967295", 4294967295u)]
    [InlineData("0004294967295", 4294967295u)]
    public void A_number_with_spaces_around_it_is_taken(string text, uint number)
    {
        Assert.True(DealNumber.TryParse(text, out uint parsed, out string? error));
        Assert.Equal(number, parsed);
        Assert.Null(error);
    }

    /// <summary>
    /// Only outer spaces are trimmed, and even a plus sign is refused. The single non-Latin
    /// character is a Unicode digit, so a check with char.IsDigit would let it through. 4294967296
    /// is one past uint.MaxValue, and the long row of nines overflows a ulong too, yet must still
    /// be reported as too large and not as no number.
    /// </summary>
    [Theory]
    [InlineData("", DealNumber.EmptyText)]
    [InlineData("   ", DealNumber.EmptyText)]
    [InlineData("abc", DealNumber.NotANumberText)]
    [InlineData("12a45", DealNumber.NotANumberText)]
    [InlineData("12 345", DealNumber.NotANumberText)]
    [InlineData("-5", DealNumber.NotANumberText)]
    [InlineData("+5", DealNumber.NotANumberText)]
    [InlineData("1.5", DealNumber.NotANumberText)]
    [InlineData("٣", DealNumber.NotANumberText)]
    [InlineData("0", DealNumber.ZeroText)]
    [InlineData("000", DealNumber.ZeroText)]
    [InlineData("4294967296", DealNumber.TooLargeText)]
    [InlineData("99999999999999999999999", DealNumber.TooLargeText)]
    public void A_bad_entry_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(DealNumber.TryParse(text, out uint number, out string? error));
        // A refused entry leaves 0, which is itself no valid deal number.
        Assert.Equal(0u, number);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_drawn_number_is_never_zero_and_covers_the_whole_range()
    {
        var random = new System.Random(3);
        var numbers = Enumerable.Range(0, 2000).Select(_ => DealNumber.Draw(random.Next)).ToList();
        Assert.DoesNotContain(0u, numbers);
        // Random.Next gives no negative numbers, so a draw made from one plain int could never
        // pass the halfway mark.
        Assert.Contains(numbers, n => n > uint.MaxValue / 2);
        Assert.Contains(numbers, n => n < uint.MaxValue / 2);
        // A generator that gives 0 first is asked again.
        var zeroFirst = new Queue<int>(new[] { 0, 0, 0, 9 });
        // The queue throws if asked a fifth time, so a result of 9 shows that Draw kept asking
        // past the zeros and then stopped.
        Assert.Equal(9u, DealNumber.Draw((_, _) => zeroFirst.Dequeue()));
    }
}
