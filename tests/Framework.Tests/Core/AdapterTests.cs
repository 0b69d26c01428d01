/*
 * Tests the components that hand lifecycle, frame, animation and pointer callbacks on to
 * assignable delegates. Each test puts adapters on scene objects, assigns delegates that record
 * into a local list or counter, then drives frames or input through the inherited host and
 * compares the record with the expected order. The stepping calls belong to each scenario, because
 * the callbacks arrive as frames pass.
 */
using System.Numerics;
using Framework.Core;
using Framework.Tests.Fixtures;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Framework.Tests.Core;

public class AdapterTests : FrameworkTest
{
    [Fact]
    public void TheLifecycleAdapterRelaysEachCallIn()
    {
        var calls = new List<string>();
        var obj = new SceneObject("A");
        // Waking waits for activation, so the delegates assigned below are in place when
        // SetActive(true) triggers the first callbacks.
        obj.SetActive(false);
        var a = obj.AddComponent<LifecycleAdapter>();
        // The flags are read when the delegate runs, so "awake True" and "start True" show that
        // each flag is already set by then.
        a.awake = () => calls.Add("awake " + a.IsAwake);
        a.onEnable = () => calls.Add("enable");
        a.start = () => calls.Add("start " + a.IsStart);
        a.update = () => calls.Add("update");
        a.lateUpdate = () => calls.Add("late");
        a.onDisable = () => calls.Add("disable");
        a.onDestroy = () => calls.Add("destroy");
        Assert.False(a.IsAwake);

        obj.SetActive(true);
        host.Step();
        obj.SetActive(false);
        // The object is already disabled here, so destruction adds only "destroy"; the next step
        // lets it complete before the list is compared.
        SceneObject.Destroy(obj);
        host.Step();

        Assert.Equal(new[] { "awake True", "enable", "start True", "update", "late", "disable", "destroy" }, calls);
    }

    [Fact]
    public void AStartSetAfterTheFirstFrameIsNeverInvoked()
    {
        var a = new SceneObject("A").AddComponent<LifecycleAdapter>();
        host.Step();
        Assert.True(a.IsAwake);
        Assert.True(a.IsStart);

        int starts = 0;
        // The one start call was spent in the first step, while no delegate was set, and a late
        // assignment gets no replay.
        a.start = () => starts++;
        host.Step(3);
        Assert.Equal(0, starts);
    }

    [Fact]
    public void UpdateAndLateUpdateAdaptersRunInTheirPhases()
    {
        var order = new List<string>();
        var obj = new SceneObject("A");
        // The late adapter is added first, so the expected order has to come from the frame phases
        // and not from the order of components.
        obj.AddComponent<LateUpdateAdapter>().lateUpdate = () => order.Add("late");
        obj.AddComponent<UpdateAdapter>().update = () => order.Add("update");
        host.Step();
        Assert.Equal(new[] { "update", "late" }, order);
    }

    [Fact]
    public void AnimationEventsReachTheActionOfTheirName()
    {
        var obj = new SceneObject("Cloud");
        var animator = obj.AddComponent<Animator>();
        // The event sits at 0.1 s, so the 0.3 s run below passes both it and the end of the 0.2 s
        // clip.
        animator.clips.Add(new AnimationClip
        {
            name = "Show",
            length = 0.2f,
            events = { new AnimationEvent { time = 0.1f, name = "ShowEnd" } },
        });
        var adapter = obj.AddComponent<AnimationEventAdapter>();
        var got = new List<string>();
        adapter.Add("ShowEnd", () => got.Add("first"));
        // A second Add under the same name replaces the earlier action instead of chaining to it.
        adapter.Add("ShowEnd", () => got.Add("replaced"));

        animator.Play("Show");
        host.Run(0.3);
        Assert.Equal(new[] { "replaced" }, got);

        // A removed name, a name never added and a name with a null action are all ignored without
        // an exception, so the list keeps its single entry.
        adapter.Remove("ShowEnd");
        adapter.InvokeEvent("ShowEnd");
        adapter.InvokeEvent("Unknown");
        adapter.Add("Empty", null);
        adapter.InvokeEvent("Empty");
        Assert.Single(got);
    }

    [Fact]
    public void PointerAdaptersRelayTheEventSystemsRecords()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.transform.anchorMin = Vector2.Zero;
        canvas.transform.anchorMax = Vector2.One;
        var card = new SceneObject("Card", canvas.transform);
        card.transform.sizeDelta = new Vector2(200, 200);
        card.AddComponent<Image>().raycastTarget = true;

        var events = new List<string>();
        PointerEventData? clicked = null;
        var click = card.AddComponent<PointerClickAdapter>();
        click.onPointerClick = d => { events.Add("click"); clicked = d; };
        var drag = card.AddComponent<PointerDragAdapter>();
        drag.onBeginDrag = _ => events.Add("begin");
        drag.onDrag = _ => events.Add("drag");
        drag.onEndDrag = _ => events.Add("end");
        var downUp = card.AddComponent<PointerDownUpAdapter>();
        downUp.onPointerDown = _ => events.Add("down");
        downUp.onPointerUp = _ => events.Add("up");
        // Moves are counted and kept out of the list, where they would upset the exact order
        // compared after the tap.
        int moves = 0;
        downUp.onPointerMove = _ => moves++;
        var hover = card.AddComponent<PointerEnterExitAdapter>();
        hover.onPointerEnter = _ => events.Add("enter");
        hover.onPointerExit = _ => events.Add("exit");
        var hover2 = card.AddComponent<PointerEventAdapter>();
        hover2.onEnter = _ => events.Add("enter2");
        hover2.onExit = _ => events.Add("exit2");
        host.Step();

        var center = TestHostCenter(card);
        host.Tap(center);
        Assert.Equal(new[] { "enter", "enter2", "down", "up", "click" }, events);
        Assert.NotNull(clicked);
        Assert.Equal(center, clicked!.position);

        events.Clear();
        host.Drag(center, center + new Vector2(60, 0), steps: 6);
        // The pointer still rests on the card after the tap, so the drag opens with "down" and not
        // with another "enter".
        Assert.Equal("down", events[0]);
        Assert.Equal("begin", events[1]);
        Assert.Contains("drag", events);
        Assert.Equal("end", events[^1]);
        Assert.True(moves > 0);

        events.Clear();
        // Disabling the component is enough to silence its delegate, although the delegate stays
        // assigned and the card can still be hit.
        click.enabled = false;
        host.Tap(center);
        Assert.DoesNotContain("click", events);

        events.Clear();
        host.Move(new Vector2(5, 5));
        host.Step();
        Assert.Equal(new[] { "exit", "exit2" }, events);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre: (100, 100) and
    /// (300, 300) give (200, 200).
    /// </summary>
    private static Vector2 TestHostCenter(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.transform.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
