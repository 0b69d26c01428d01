/*
 * Compares the cost of a scrolling frame with recycled rows and with all rows built. Setup runs
 * for each value of the parameter and builds the same scroll area, then fills it either through a
 * list view and its adapter or by cloning a template. ScrollFrame moves the content by hand and
 * steps the runtime, so both cases follow the same path, and the position carries over between
 * calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Framework.UI;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Bench;

/// <summary>
/// One frame of scrolling a list of 1,000 rows: on the recycling list (a dozen element trees, re-bound as they
/// leave the view) against the same scroll area with every row built.
/// </summary>
[MemoryDiagnoser]
public class ListViewBench
{
    private const int Items = 1000;
    private const float RowHeight = 80;
    private const float ViewHeight = 880;
    // A steady drag: a little over a quarter of a row each frame.
    private const float StepPerFrame = 23.7f;

    private RectTransform m_content = null!;
    /// <summary>
    /// The largest scroll offset, 1000 * 80 - 880 = 79120, at which the last row touches the bottom
    /// of the view. It comes from the constants, so both cases share it.
    /// </summary>
    private float m_end;

    public sealed class Row : DefaultUIListElement<int>
    {
        private Text m_text = null!;

        /// <summary>
        /// Looks the label up once so that UpdateData only sets its text; binding must therefore
        /// come first. The name has to match the child that Setup gives the template.
        /// </summary>
        protected override void OnBind() => m_text = transform.Find("Text")!.sceneObject.GetComponent<Text>()!;

        public override void UpdateData(int data) => m_text.text = data.ToString();
    }

    [Params(true, false)]
    public bool recycled;

    [GlobalSetup]
    public void Setup()
    {
        Log.enabled = false;
        PlatformRuntime.Reset();
        var scroll = new SceneObject("Scroll View");
        scroll.transform.sizeDelta = new Vector2(540, ViewHeight);
        scroll.AddComponent<Image>();
        var rect = scroll.AddComponent<ScrollRect>();
        rect.horizontal = false;
        var viewport = new SceneObject("Viewport", scroll.transform).transform;
        viewport.anchorMin = Vector2.Zero;
        viewport.anchorMax = Vector2.One;
        viewport.sizeDelta = Vector2.Zero;
        viewport.sceneObject.AddComponent<RectMask>();
        m_content = new SceneObject("Content", viewport).transform;
        m_content.anchorMin = new Vector2(0, 1);
        m_content.anchorMax = Vector2.One;
        // With the pivot and anchors at the top edge, an offset of 0 shows the first row and a
        // growing Y brings later rows into view.
        m_content.pivot = new Vector2(0.5f, 1);
        m_content.sizeDelta = new Vector2(0, Items * RowHeight);
        rect.viewport = viewport;
        rect.content = m_content;

        var template = new SceneObject("Item", m_content);
        template.AddComponent<Image>();
        new SceneObject("Text", template.transform).AddComponent<Text>();

        if (recycled)
        {
            var grid = m_content.sceneObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(540, RowHeight);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 1;
            var adapter = new DefaultUIListAdapter<Row, int>();
            adapter.SetData(Enumerable.Range(0, Items).ToList());
            var list = new UIListView<Row>();
            list.Init(scroll.transform);
            list.SetListAdapter(adapter);
        }
        else
        {
            // Every row its own element tree, placed once, as a list without recycling would hold them.
            template.transform.sizeDelta = new Vector2(540, RowHeight);
            for (int i = 0; i < Items; i++)
            {
                var row = SceneObject.Instantiate(template, m_content).transform;
                row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
                // Half a row is added because the position is that of the row's middle: row 0 sits
                // at -40 and row 999 at -79960.
                row.anchoredPosition = new Vector2(0, -(i + 0.5f) * RowHeight);
                row.sceneObject.GetComponentInChildren<Text>()!.text = i.ToString();
            }
            // Switched off only after the loop, so the clones are taken from an active template
            // and it does not remain as an extra row.
            template.SetActive(false);
        }
        PlatformRuntime.Step(1f / 60f);
        m_end = Items * RowHeight - ViewHeight;
    }

    [Benchmark]
    public void ScrollFrame()
    {
        var p = m_content.anchoredPosition;
        // Jumps back to the top when the next step would pass the end, about every 3,339 frames,
        // so the benchmark can run for any number of calls.
        p.Y = p.Y + StepPerFrame > m_end ? 0 : p.Y + StepPerFrame;
        m_content.anchoredPosition = p;
        PlatformRuntime.Step(1f / 60f);
    }
}
