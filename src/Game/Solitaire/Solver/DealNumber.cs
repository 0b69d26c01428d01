using System.Globalization;

namespace Solitaire.Solver;

/// <summary>
/// Deal numbers: every deal the game makes is one of 1 .. 4,294,967,295, and a number always gives the same
/// deck. The deck comes from the table's shuffle driven by a generator of our own (SplitMix64), so no update
/// of the runtime's random numbers can change what a number deals. 0 stands for "no number" (a game saved
/// before deals had numbers).
/// </summary>
public static class DealNumber
{
    public const uint Max = uint.MaxValue;

    /// <summary>What the table shows for a game without a number.</summary>
    public const string NoNumberText = "–";

    public const string EmptyText = "Type a deal number.";
    public const string NotANumberText = "A deal number has digits only.";
    public const string ZeroText = "Deal numbers start at 1.";
    public const string TooLargeText = "Deal numbers go up to 4294967295.";

    /// <summary>The deck order of a deal number.</summary>
    public static List<int> Deck(uint number)
    {
        var order = new List<int>(52);
        DeckShuffle.Shuffle(order, RandomOf(number));
        return order;
    }

    /// <summary>
    /// The integer random function ([min, max)) of a deal number: SplitMix64 from the number, each draw
    /// scaled to the range by the high half of a 64 × 64-bit product.
    /// </summary>
    public static Func<int, int, int> RandomOf(uint number)
    {
        ulong state = number;
        return (min, max) =>
        {
            if (max <= min) return min;
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return min + (int)Math.BigMul(z, (ulong)(max - min), out _);
        };
    }

    /// <summary>A random deal number drawn with an integer random function ([min, max)), two halves of 16 bits.</summary>
    public static uint Draw(Func<int, int, int> range)
    {
        while (true)
        {
            uint number = (uint)range(0, 65536) << 16 | (uint)range(0, 65536);
            if (number != 0) return number;
        }
    }

    /// <summary>"12345", or "–" for a game without a number.</summary>
    public static string Format(uint number) => number == 0 ? NoNumberText : number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a number the player typed: decimal digits, spaces around them allowed. On a refusal
    /// <paramref name="error"/> says why (one of the texts above, in English: the caller translates it).
    /// </summary>
    public static bool TryParse(string? text, out uint number, out string? error)
    {
        number = 0;
        string digits = (text ?? "").Trim();
        if (digits.Length == 0)
        {
            error = EmptyText;
            return false;
        }
        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
            {
                error = NotANumberText;
                return false;
            }
        }
        string significant = digits.TrimStart('0');
        if (significant.Length == 0)
        {
            error = ZeroText;
            return false;
        }
        if (significant.Length > 10 || !uint.TryParse(significant, NumberStyles.None, CultureInfo.InvariantCulture, out number))
        {
            number = 0;
            error = TooLargeText;
            return false;
        }
        error = null;
        return true;
    }
}
