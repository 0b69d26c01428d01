using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.App;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Bench;

/// <summary>
/// Hit testing on a table-sized tree: 500 elements, nearly all images (raycast targets), cards
/// chained a few levels deep under ten piles, one pile with an override-sorted moving layer.
/// </summary>
[MemoryDiagnoser]
public class HitTestBench
{
    private const int Elements = 500;
    private readonly List<DrawItem> m_items = new();
    private Vector2 m_point;
    private int m_flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.enabled = false;
        PlatformRuntime.Reset();
        Screen.SetSize(540, 960);
        var engine = new SceneObject("Engine");
        var canvasObj = new SceneObject("Canvas", engine.transform);
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(750, 1334);
        scaler.matchWidthOrHeight = 1f;
        var canvas = canvasObj.transform;
        int made = 3;
        for (int pile = 0; pile < 10 && made < Elements; pile++)
        {
            var pileRt = new SceneObject("Pile" + pile, canvas).transform;
            pileRt.sceneObject.AddComponent<Image>();
            pileRt.anchorMin = pileRt.anchorMax = new Vector2(0.1f + pile * 0.08f, 0.8f);
            pileRt.sizeDelta = new Vector2(90, 130);
            made++;
            var parent = pileRt;
            if (pile == 3)
            {
                var layer = new SceneObject("MoveRoot", pileRt).AddComponent<Canvas>();
                layer.overrideSorting = true;
                layer.sortingOrder = 1;
                parent = layer.transform;
                made++;
            }
            for (int i = 0; made < Elements && i < (Elements - 20) / 10; i++, made++)
            {
                var card = new SceneObject("Card" + i, i % 8 == 0 ? pileRt : parent).transform;
                card.sceneObject.AddComponent<Image>();
                card.anchorMin = card.anchorMax = new Vector2(0.5f, 0.5f);
                card.sizeDelta = new Vector2(90, 130);
                card.anchoredPosition = new Vector2(0, -12);
                parent = card;
            }
        }
        while (made < Elements) { new SceneObject("Filler" + made, canvas).AddComponent<Image>().raycastTarget = false; made++; }
        PlatformRuntime.Step(1f / 60f);
        m_point = new Vector2(200, 600);
    }

    /// <summary>The raycast of one pointer event.</summary>
    [Benchmark]
    public RaycastResult Raycast() => EventSystem.Raycast(m_point);

    /// <summary>A whole frame that processes one pointer move (raycast, hover bookkeeping, frame loop).</summary>
    [Benchmark]
    public void FrameWithPointerMove()
    {
        m_flip ^= 1;
        EventSystem.InjectPointerMove(m_point + new Vector2(m_flip * 3, 0));
        PlatformRuntime.Step(1f / 60f);
    }

    /// <summary>The draw list of the same tree, for comparison: what the renderer walks every drawn frame.</summary>
    [Benchmark]
    public int DrawList()
    {
        UIHierarchy.CollectDrawList(m_items);
        return m_items.Count;
    }
}
