/*
 * Measures one runtime step over a synthetic UI tree. Setup resets the runtime's global state,
 * builds the tree and starts the tweens. Step then advances that same state again and again, so
 * each call continues from the one before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace Bench;

/// <summary>One frame of a table-sized UI tree: 500 elements, some with per-frame behaviours, 60 tweens running.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int Elements = 500;
    private const int RunningTweens = 60;

    [GlobalSetup]
    public void Setup()
    {
        Log.enabled = false;
        PlatformRuntime.Reset();
        var canvas = new SceneObject("Canvas").transform;
        canvas.sizeDelta = new Vector2(1080, 1920);
        var cards = new List<RectTransform>();
        // Counts scene objects, starting at 1 for the canvas. Ten piles of 1 + 48 bring it to 491,
        // and the filler loop adds the last 9.
        int made = 1;
        // Ten piles, each a chain of panels and cards a few levels deep, like the table view.
        for (int pile = 0; pile < 10 && made < Elements; pile++)
        {
            var pileRt = new SceneObject("Pile" + pile, canvas).transform;
            made++;
            var parent = pileRt;
            for (int i = 0; made < Elements && i < (Elements - 11) / 10; i++, made++)
            {
                var card = new SceneObject("Card" + i, i % 8 == 0 ? pileRt : parent).transform;
                card.anchorMin = card.anchorMax = new Vector2(0.5f, 1f);
                card.sizeDelta = new Vector2(140, 200);
                card.anchoredPosition = new Vector2(0, -45);
                if (i % 5 == 0) card.sceneObject.AddComponent<Ticker>();
                cards.Add(card);
                parent = card;
            }
        }
        while (made < Elements) { _ = new SceneObject("Filler" + made, canvas); made++; }
        for (int i = 0; i < RunningTweens; i++)
        {
            // With 480 cards this picks card 8i, the head of a chain of eight parented to its
            // pile, so each tween also carries seven nested cards.
            var rt = cards[i * cards.Count / RunningTweens];
            // Long enough to stay running for the whole measurement.
            if (i % 2 == 0) rt.DOAnchorPos(new Vector2(300, -300), 1e7f).SetEase(Ease.OutQuad);
            else rt.DOScale(1.2f, 1e7f).SetEase(Ease.OutBack);
        }
        // The first frame runs here to keep its one-time work out of the figures.
        PlatformRuntime.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => PlatformRuntime.Step(1f / 60f);

    private sealed class Ticker : Behaviour
    {
        private int m_frames;
        protected override void Update() => m_frames++;
    }
}
