using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Game.Framework;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;
using Platform.Tweening;
using Solitaire.Game;

namespace Bench;

/// <summary>The real table on the headless host: the start scene, the table view and its 52 cards, dealt.</summary>
public abstract class TableBenchBase
{
    protected TestHost m_host = null!;
    protected GameSystem m_table = null!;

    protected void StartTable()
    {
        Log.enabled = false;
        m_host = TestHost.Start();
        Platform.Core.Random.InitState(1);
        SceneManager.LoadScene("Main");
        m_host.RunUntil(() => ModuleManager.hasInstance && ModuleManager.instance.IsModuleLoad("Main"), 30);
        m_table = ((MainModule)ModuleManager.instance.GetModule("Main")!).gameSystem!;
        m_host.RunUntil(() => !m_table.isDealing && m_table.isTouchable, 30);
        m_host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();
}

/// <summary>One frame of the table while all 52 cards fly to their piles under their moving layers.</summary>
[MemoryDiagnoser]
public class TableFrameBench : TableBenchBase
{
    [GlobalSetup]
    public void Setup()
    {
        StartTable();
        // As after a burst of taps: every card lifted to a moving layer, on a flight long enough to last the run.
        foreach (var card in m_table.cards)
        {
            var rt = card.transform;
            rt.SetParent(m_table.GetRootMove(card.pos, card.col), true);
            card.AddTween(rt.DOLocalMove(rt.localPosition + new Vector3(300f, -300f, 0f), 1e7f));
        }
        m_host.Step(2);
    }

    [Benchmark]
    public void FrameWhileAllCardsFly() => m_host.Step();
}

/// <summary>The bookkeeping after every move: the movable flags, then the dead-end test.</summary>
[MemoryDiagnoser]
public class TableRulesBench : TableBenchBase
{
    [Params(false, true)]
    public bool StockEmpty;

    [GlobalSetup]
    public void Setup()
    {
        StartTable();
        if (!StockEmpty) return;
        // The slow case of the dead-end test: stock and waste empty, so every column and foundation is tried.
        for (int pos = 0; pos < 3; pos++)
            foreach (var pile in m_table.GetCardsGroup(pos))
                pile.Clear();
        for (int i = 0; i < 52; i++)
        {
            var card = m_table.cards[i];
            card.pos = GameSystem.POS_CONTENT;
            card.col = i % 7;
            card.SetFront(i % 3 != 0);
            m_table.GetCards(card.pos, card.col).Add(card);
        }
    }

    [Benchmark]
    public bool MovableFlagsAndDeadEndCheck()
    {
        m_table.UpdateCardMovable();
        return m_table.CheckNoMoves();
    }
}
