using System.Collections;
using Content.Localisation;
using Game.Data;
using Platform.Core;
using Solitaire.Solver;
using Solitaire.Toast;

namespace Solitaire.Game;

// Winnable deals on request: with the setting on, a new deal is one the solver has won, found in the background.
public partial class GameSystem
{
    /// <summary>The longest a new deal waits for a proven deal before it deals an ordinary one.</summary>
    public const float WINNABLE_WAIT = 0.5f;
    public const float WINNABLE_POLL = 0.05f;
    public const string NotProvenText = "No winnable deal found in time: this deal is random";

    private WinnableDealSource? m_winnable;

    public WinnableDealSource winnableDeals => m_winnable ??= new WinnableDealSource(thread: solverThread);

    /// <summary>Replaces the background search (tests give one with a tiny budget, which never proves a deal).</summary>
    internal void UseWinnableDeals(WinnableDealSource source)
    {
        m_winnable?.Stop();
        m_winnable = source;
    }

    /// <summary>The deck order of the running game was proven winnable before it was dealt.</summary>
    public bool isProvenWinnable { get; private set; }

    private static int DrawCount(int gameMode) => gameMode == GameMode.ThreeCard ? 3 : 1;

    /// <summary>
    /// Runs the deal, first swapping the order just shuffled for a proven one when the setting asks for
    /// winnable deals and this is a new deal (not a daily one, nor one asked for by number). Waits up to half a second for the background search; if nothing
    /// is proven by then the shuffled order is dealt as it is and a toast says so. Either way the search for
    /// the next deal starts, so it is ready by the time this one is over.
    /// </summary>
    private IEnumerator WithWinnableDeal(bool shuffler, bool chosen, IEnumerator deal)
    {
        isProvenWinnable = false;
        // A daily deal is the date's own, and a deal asked for by number that number's, winnable or not.
        if (shuffler && !chosen && SettingData.instance.winnableDeals.value && dailyDate == null)
        {
            var data = GameData.instance;
            int drawCount = DrawCount(data.gameMode);
            var source = winnableDeals;
            uint number;
            float waited = 0f;
            while (!source.TryTake(drawCount, out number))
            {
                source.Prepare(drawCount, DrawCandidates);
                if (waited >= WINNABLE_WAIT) break;
                yield return new WaitForSeconds(WINNABLE_POLL);
                waited += WINNABLE_POLL;
            }
            if (number != 0)
            {
                UseDealNumber(number);
                ShowDealNumber();
                isProvenWinnable = true;
            }
            else
            {
                Log.Info("winnable deals: none proven within {0} s; dealing a random one", WINNABLE_WAIT);
                ToastSystem.instance.Show(I18n.GetValue(NotProvenText));
            }
            source.Prepare(drawCount, DrawCandidates);
        }
        yield return deal;
    }

    // Candidate deal numbers for the background search, drawn here on the main thread with the engine's random function.
    private static IReadOnlyList<uint> DrawCandidates()
    {
        var batch = new List<uint>(WinnableDealSource.BatchSize);
        for (int i = 0; i < WinnableDealSource.BatchSize; i++) batch.Add(DealNumber.Draw(Platform.Core.Random.Range));
        return batch;
    }
}
