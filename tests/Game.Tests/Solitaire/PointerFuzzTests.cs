using System.Numerics;
using System.Text.RegularExpressions;
using Game.Tests.TestSupport;
using Platform.App;
using Platform.Core;
using Platform.Input;
using Solitaire.Game;

namespace Game.Tests.Solitaire;

/// <summary>
/// Thousands of presses, moves, drags and releases over the whole window, with frames stepped between them.
/// Whatever the input, the table keeps every card in exactly one pile, consistent with its fields, and the
/// score is the sum of the moves made. The bottom menu is switched off, so only the table itself is played.
/// </summary>
public partial class PointerFuzzTests : TableTest
{
    private const int Actions = 2500;

    [GeneratedRegex(@"^move (\d+) (\d) (\d) (\d) (\d)$")]
    private static partial Regex MoveLine();

    [Theory]
    [InlineData(101, 0)]
    [InlineData(202, 1)]
    [InlineData(303, 0)]
    [InlineData(404, 1)]
    public void NoPointerSequenceLosesACardOrBreaksTheTable(int seed, int gameMode)
    {
        SetSetting("gameMode", gameMode);
        SetSetting("autoCollect", false);
        StartGame(seed);
        ViewElement("Content/BottomMenu").sceneObject.SetActive(false);
        var random = new System.Random(seed);
        int landings = 0, moves = 0;

        for (int i = 0; i < Actions; i++)
        {
            Act(random);
            host.Step(random.Next(0, 8));
            CheckData();
            if (!EventSystem.isPointerPressed && AllIdle() && table.stateCount == 0)
            {
                CheckAtRest();
                landings++;
            }
        }
        if (EventSystem.isPointerPressed) host.Release(new Vector2(1, 1));
        WaitIdle();
        CheckData();
        CheckAtRest();

        moves = log.entries.Count(e => MoveLine().IsMatch(e.message));
        Assert.True(moves > 100, $"only {moves} moves were made");
        Assert.True(landings > 100, $"only {landings} landings");
        Assert.Empty(log.Of(LogLevel.Error));
    }

    private void Act(System.Random random)
    {
        var window = new Vector2(Screen.width, Screen.height);
        Vector2 Anywhere() => new((float)random.NextDouble() * window.X, (float)random.NextDouble() * window.Y);
        // Mostly face-up cards, which can go somewhere; sometimes any card on the table.
        Vector2 OnSomeCard()
        {
            bool faceUp = random.Next(4) > 0;
            var shown = table.cards.Where(c => c.sceneObject.activeInHierarchy && (!faceUp || c.isFront)).ToList();
            return shown.Count == 0 ? Anywhere() : PointOn(shown[random.Next(shown.Count)]);
        }
        Vector2 OnTheStock() => Stock.Count > 0 ? PointOn(Stock[^1]) : table.GetCardRoot(POS_TEMP, GameSystem.TEMP_COL_HIDE).worldRect.center;
        Vector2 OverSomePile()
        {
            int pos = random.Next(3);
            int col = random.Next(table.GetCardsGroup(pos).Count);
            return DropPoint(pos, col) + new Vector2(random.Next(-30, 31), random.Next(-30, 31));
        }

        switch (random.Next(11))
        {
            case 10: host.Tap(OnTheStock()); break;
            case 0: host.Press(Anywhere()); break;
            case 1: host.Move(Anywhere()); break;
            case 2: host.Release(Anywhere()); break;
            case 3: host.Press(OnSomeCard()); break;
            case 4: host.Move(OverSomePile()); break;
            case 5:
            case 6: host.Tap(OnSomeCard()); break;
            case 7: host.Drag(OnSomeCard(), OverSomePile(), random.Next(1, 6)); break;
            case 8: host.Drag(OnSomeCard(), Anywhere(), random.Next(1, 4)); break;
            default:
                // Off the window's edge and back.
                host.Move(new Vector2(-50 + random.Next(2) * (window.X + 100), (float)random.NextDouble() * window.Y));
                break;
        }
    }

    /// <summary>The data half: piles, fields, faces, foundations and the score.</summary>
    private void CheckData()
    {
        var seen = new Dictionary<Card, int>();
        for (int pos = 0; pos < 3; pos++)
        {
            var group = table.GetCardsGroup(pos);
            for (int col = 0; col < group.Count; col++)
            {
                var pile = group[col];
                for (int i = 0; i < pile.Count; i++)
                {
                    var card = pile[i];
                    seen[card] = seen.GetValueOrDefault(card) + 1;
                    Assert.Equal((pos, col), (card.pos, card.col));
                    if (pos == POS_END)
                    {
                        Assert.True(card.isFront, card + " face down on a foundation");
                        Assert.Equal(pile[0].GetCardType(), card.GetCardType());
                        Assert.Equal(i + 1, card.number);
                    }
                    if (pos == POS_TEMP) Assert.Equal(col == GameSystem.TEMP_COL_SHOW, card.isFront);
                }
            }
        }
        Assert.Equal(52, seen.Count);
        Assert.All(seen.Values, n => Assert.Equal(1, n));
        Assert.Equal(ExpectedScore(), data.score);
    }

    // Every scored move is logged with its areas; each uncovering is a journal entry of its own kind.
    private int ExpectedScore()
    {
        int score = 0;
        foreach (var entry in log.entries)
        {
            var m = MoveLine().Match(entry.message);
            if (m.Success) score += GameSystem.GetMoveScore(int.Parse(m.Groups[2].Value), int.Parse(m.Groups[4].Value));
        }
        return score + 5 * table.moveMgr.GetAllMoveInfos().Count(e => e.moveType == MoveType.Show);
    }

    /// <summary>The landing half: every card at rest at its place, pickable exactly as the rules say.</summary>
    private void CheckAtRest()
    {
        foreach (var card in table.cards)
        {
            AssertAtRest(card);
            Assert.True(card.isControlEnabled);
            Assert.Equal(card.isFront, card.isImageFront);
        }
        Assert.False(table.isDragging);
        Assert.False(table.rectWillDrop!.sceneObject.activeSelf);
    }
}
