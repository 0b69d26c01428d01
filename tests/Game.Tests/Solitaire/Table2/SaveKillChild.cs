using Game.Data;
using Platform.Storage;

/// <summary>
/// Lets this test assembly run as a child process that saves games until it is killed:
/// `dotnet exec Game.Tests.dll` with DOTNET_STARTUP_HOOKS pointing at the same file and GAME_SAVE_CHILD set.
/// The runtime calls <see cref="Initialize"/> before the entry point; without the variable it returns at once.
/// (The runtime finds the hook by this exact name in the global namespace.)
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? db = Environment.GetEnvironmentVariable("GAME_SAVE_CHILD");
        if (string.IsNullOrEmpty(db)) return;
        Game.Tests.Solitaire.Table2.SaveRounds.RunChild(db);
    }
}

namespace Game.Tests.Solitaire.Table2
{
    /// <summary>Saved games that differ in every key from round to round, so a mixture of two shows.</summary>
    internal static class SaveRounds
    {
        public static void RunChild(string db)
        {
            Prefs.Open(db);
            var data = GameData.instance;
            var output = Console.Out;
            for (int round = 1; ; round++)
            {
                Fill(data, round);
                data.SaveGame();
                output.WriteLine(round);
                output.Flush();
            }
        }

        /// <summary>Round r: the deck rotated by r dealt out, r steps, points and seconds, r % 5 journal entries.</summary>
        public static void Fill(GameData data, int round)
        {
            var deck = new List<int>();
            for (int suit = 1; suit <= 4; suit++)
                for (int rank = 1; rank <= 13; rank++) deck.Add(suit * 100 + rank);
            int shift = round % 52;
            deck = deck.Skip(shift).Concat(deck.Take(shift)).ToList();

            data.step = round;
            data.score = round;
            data.time = round * 10_000_000L;
            data.gameMode = round % 2;
            data.shuffleCards = new List<int>(deck);
            data.endCards = new List<List<int>> { new(), new(), new(), new() };
            data.contentCards = new List<List<int>>();
            int k = 0;
            for (int c = 0; c < 7; c++)
            {
                var column = new List<int>();
                for (int i = 0; i <= c; i++) column.Add(deck[k++] + (i == c ? GameData.FRONT_OFFSET : 0));
                data.contentCards.Add(column);
            }
            data.tempCards = new List<List<int>> { deck.Skip(k).Take(round % 3).ToList(), deck.Skip(k + round % 3).ToList() };
            data.moveInfos = Enumerable.Range(0, round % 5).Select(i => $"0,{deck[i]},2,{i},0").ToList();
        }
    }
}
