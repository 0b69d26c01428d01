/*
 * Feeds pointer, wheel and key input to a fresh test host and checks what the scene receives.
 * Pointer tests lay out named boxes, inject input directly or through the host's helpers, and
 * compare the "object:event" strings that the recorder components append to one shared list, so
 * order across objects counts as well as content. Injected input waits for the next frame, so a
 * test has to step the host before it looks at the result. Hit tests skip the events and ask the
 * raycast for the name on top, while key tests poll the input state after a step.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scene;
using Platform.Tests.Testing;
using Platform.UI;

namespace Platform.Tests.Input;

public class PointerEventTests : HostTest
{
    /// <summary>
    /// Handed to the recorders of a test, so entries from different objects stand in delivery
    /// order. xUnit builds a new instance for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> m_events = new();

    /// <summary>
    /// Hover events also arrive when the pointer lands on a box, so they are dropped by suffix:
    /// "A:enter" goes, while "A:down" and "List:scroll(0,-2)" stay.
    /// </summary>
    private List<string> PressEvents() => m_events.Where(e => !e.EndsWith(":enter") && !e.EndsWith(":exit") && !e.EndsWith(":move")).ToList();

    [Fact]
    public void A_tap_delivers_down_up_click_and_only_at_the_next_frame()
    {
        Recorded("A", null, 0, 0, 100, 100, m_events);
        EventSystem.InjectPointerDown(new Vector2(50, 50));
        // Looks at the raw list, so even a hover event delivered before the step would fail here.
        Assert.Empty(m_events);
        host.Step();
        EventSystem.InjectPointerUp(new Vector2(50, 50));
        host.Step();
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, PressEvents());
    }

    [Fact]
    public void A_drag_begins_past_ten_pixels_and_a_release_elsewhere_ends_it_without_click()
    {
        Recorded("A", null, 0, 0, 100, 100, m_events);
        host.Press(new Vector2(50, 50));
        host.Move(new Vector2(60, 50)); // exactly 10 px: not yet a drag
        Assert.Equal(new[] { "A:down" }, PressEvents());
        // 10.5 px from the press point, just past the limit. The two moves beyond it account for
        // the two drag entries, and begin comes before the first of them.
        host.Move(new Vector2(60.5f, 50));
        host.Move(new Vector2(300, 300));
        // (300, 300) lies outside A, which spans 0 to 100. The up and the end still go to A
        // because it took the press, but there is no click.
        host.Release(new Vector2(300, 300));
        Assert.Equal(new[] { "A:down", "A:begin", "A:drag", "A:drag", "A:up", "A:end" }, PressEvents());
        Assert.False(EventSystem.pointer.dragging);
    }

    [Fact]
    public void A_drag_released_over_the_pressed_element_clicks_before_it_ends()
    {
        Recorded("A", null, 0, 0, 100, 100, m_events);
        // Both ends lie inside A, so the release clicks. Three steps give three drags, which means
        // the first step alone already passes the threshold.
        host.Drag(new Vector2(10, 10), new Vector2(80, 80), steps: 3);
        Assert.Equal(new[] { "A:down", "A:begin", "A:drag", "A:drag", "A:drag", "A:up", "A:click", "A:end" }, PressEvents());
    }

    [Fact]
    public void Dragging_a_parent_cancels_the_press_of_the_child()
    {
        // The list handles only drags and the item only clicks, so one press at (50, 50) concerns
        // two objects: the item for the click, its parent for the drag.
        var list = ImageBox("List", null, 0, 0, 200, 200);
        list.AddComponent<DragRecorder>().events = m_events;
        var item = ImageBox("Item", list, 0, 0, 100, 100);
        item.AddComponent<ClickRecorder>().events = m_events;

        // The release at (50, 90) is still over the item, so a missing click can only come from
        // the drag having cancelled the press. When one element handles both, as in the test
        // above, the click is kept.
        host.Drag(new Vector2(50, 50), new Vector2(50, 90), steps: 2);
        Assert.Equal(new[] { "List:begin", "List:drag", "List:drag", "List:end" }, m_events);

        // A plain tap afterwards shows that the cancellation ends with the drag that caused it.
        m_events.Clear();
        host.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "Item:click" }, m_events);
    }

    [Fact]
    public void Handlers_are_found_up_the_parent_chain_and_the_nearest_wins()
    {
        var button = ImageBox("Button", null, 0, 0, 200, 100).AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Its image takes the hit but it has no click handler, so the search goes on to the parent
        // button.
        ImageBox("Label", button.sceneObject, 10, 10, 50, 50);
        var badge = ImageBox("Badge", button.sceneObject, 100, 10, 50, 50);
        badge.AddComponent<ClickRecorder>().events = m_events;

        host.Tap(new Vector2(30, 30)); // on the label: the button's click
        Assert.Equal(1, clicks);
        host.Tap(new Vector2(120, 30)); // on the badge: its own handler, not the button's
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Badge:click" }, m_events);

        // A disabled button does not run its listeners, so the count stays at 1.
        button.interactable = false;
        host.Tap(new Vector2(30, 30));
        Assert.Equal(1, clicks);
        // Switched back on first, so that only the group's flag can explain the click missing
        // below.
        button.interactable = true;
        button.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        host.Tap(new Vector2(30, 30));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Names the one change made to the scene before the hit test. None is the control case: it
    /// shows that Top is hit when nothing is in the way.
    /// </summary>
    public enum Blocker
    {
        None,
        Inactive,
        GroupBlocksNoRaycasts,
        RaycasterDisabled,
        NotARaycastTarget,
        GraphicDisabled,
        ClippedByMask,
    }

    [Theory]
    [InlineData(Blocker.None, "Top")]
    [InlineData(Blocker.Inactive, "Bottom")]
    [InlineData(Blocker.GroupBlocksNoRaycasts, "Bottom")]
    [InlineData(Blocker.RaycasterDisabled, "Bottom")]
    [InlineData(Blocker.NotARaycastTarget, "Bottom")]
    [InlineData(Blocker.GraphicDisabled, "Bottom")]
    [InlineData(Blocker.ClippedByMask, "Bottom")]
    public void The_hit_falls_through_what_cannot_be_hit(Blocker blocker, string expected)
    {
        // Created first and outside View, so it lies below Top and no blocker touches it. The
        // blockers sit at different levels: on Top itself, on its parent Panel or on its
        // grandparent View.
        ImageBox("Bottom", null, 0, 0, 200, 200);
        var view = Box("View", null, 0, 0, 200, 200);
        var panel = Box("Panel", view, 0, 0, 200, 200);
        var top = ImageBox("Top", panel, 0, 0, 100, 100);
        switch (blocker)
        {
            case Blocker.Inactive: panel.SetActive(false); break;
            case Blocker.GroupBlocksNoRaycasts: view.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.RaycasterDisabled: view.AddComponent<GraphicRaycaster>().enabled = false; break;
            case Blocker.NotARaycastTarget: top.GetComponent<Image>()!.raycastTarget = false; break;
            case Blocker.GraphicDisabled: top.GetComponent<Image>()!.enabled = false; break;
            case Blocker.ClippedByMask:
                // Top keeps its 100 x 100 size because Box pins the anchors to one corner. The
                // point (50, 50) is then on Top but outside the 40 x 40 mask, while (20, 20) is
                // inside both.
                panel.transform.sizeDelta = new Vector2(40, 40);
                panel.AddComponent<RectMask>();
                break;
        }
        Assert.Equal(expected, HitName(50, 50));
        // Outside the blocker's reach the top element is still hit where it can be.
        if (blocker == Blocker.ClippedByMask) Assert.Equal("Top", HitName(20, 20));
    }

    [Fact]
    public void An_override_canvas_is_hit_before_root_content_drawn_later()
    {
        var root = Box("Canvas", null, 0, 0, 540, 960);
        root.AddComponent<Canvas>();
        var pile = Box("Pile", root, 0, 0, 100, 100);
        var moveRoot = Box("MoveRoot", pile, 0, 0, 100, 100);
        var layer = moveRoot.AddComponent<Canvas>();
        // The order counts only while the override is on. With order 1 the subtree rises above the
        // root canvas, although Resting comes later in the tree.
        layer.overrideSorting = true;
        layer.sortingOrder = 1;
        ImageBox("Flying", moveRoot, 0, 0, 100, 100);
        ImageBox("Resting", root, 0, 0, 100, 100); // later sibling: above in plain tree order

        Assert.Equal("Flying", HitName(50, 50));
        layer.overrideSorting = false;
        Assert.Equal("Resting", HitName(50, 50));
        layer.overrideSorting = true;
        // The override works downwards too: at -1 Flying falls below the root's content.
        layer.sortingOrder = -1;
        Assert.Equal("Resting", HitName(50, 50));
    }

    [Fact]
    public void Hover_enters_exits_and_moves_up_to_the_common_parent()
    {
        var parent = Recorded("P", null, 0, 0, 300, 100, m_events);
        Recorded("A", parent.sceneObject, 0, 0, 100, 100, m_events);
        Recorded("B", parent.sceneObject, 200, 0, 100, 100, m_events);

        // Entering from empty space reports the child before the parent, and no move comes with
        // it.
        host.Move(new Vector2(50, 50));
        Assert.Equal(new[] { "A:enter", "P:enter" }, m_events);
        m_events.Clear();
        host.Move(new Vector2(60, 50));
        Assert.Equal(new[] { "A:move", "P:move" }, m_events);
        m_events.Clear();
        // P contains both A and B, so it gets a move and neither exit nor enter. A's exit comes
        // before B's enter.
        host.Move(new Vector2(250, 50));
        Assert.Equal(new[] { "A:exit", "B:enter", "B:move", "P:move" }, m_events);
        m_events.Clear();
        // Beyond P's right edge at 300, so the whole chain is left, child first.
        host.Move(new Vector2(400, 50));
        Assert.Equal(new[] { "B:exit", "P:exit" }, m_events);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void Odd_sequences_neither_throw_nor_leave_a_press_behind()
    {
        Recorded("A", null, 0, 0, 100, 100, m_events);
        host.Release(new Vector2(50, 50)); // release without press
        EventSystem.InjectPointerDown(new Vector2(50, 50));
        EventSystem.InjectPointerDown(new Vector2(50, 50)); // lost release
        // A release without a usable position must still end the press.
        EventSystem.InjectPointerUp(new Vector2(float.NaN, float.NaN));
        host.Step();
        Assert.False(EventSystem.isPointerPressed);
        // An error that was only logged, not thrown, fails the test as well.
        Assert.DoesNotContain(log.entries, e => e.level == Platform.Core.LogLevel.Error);
    }

    [Fact]
    public void A_key_reads_as_down_for_exactly_the_frame_that_takes_it()
    {
        var seen = new List<int>();
        Box("Watcher", null, 0, 0, 1, 1).AddComponent<KeyWatcher>().seen = seen;
        host.Step();
        Platform.Input.Input.InjectKey(Key.Escape);
        // The earlier step was frame 1, so the key is taken by frame 2. Frames 3 and 4 run to show
        // that it is not seen again.
        host.Step(3);
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void A_key_with_modifiers_matches_only_those_modifiers_but_still_reads_as_the_key()
    {
        host.Step();
        Platform.Input.Input.InjectKey(Key.Z, KeyModifiers.Control);
        host.Step();
        Assert.True(Platform.Input.Input.GetKeyDown(Key.Z));
        Assert.True(Platform.Input.Input.GetKeyDown(Key.Z, KeyModifiers.Control));
        // Passing modifiers asks for an exact match: None does not mean "any", and Control with
        // Shift is not satisfied by Control alone. Only the overload without modifiers ignores
        // them.
        Assert.False(Platform.Input.Input.GetKeyDown(Key.Z, KeyModifiers.None));
        Assert.False(Platform.Input.Input.GetKeyDown(Key.Z, KeyModifiers.Control | KeyModifiers.Shift));
    }

    [Fact]
    public void Every_press_of_a_frame_is_kept_in_order_and_a_used_key_no_longer_reads_as_down()
    {
        host.Step();
        Platform.Input.Input.InjectKey(Key.Tab);
        Platform.Input.Input.InjectKey(Key.Tab, KeyModifiers.Shift);
        Platform.Input.Input.InjectKey(Key.Enter);
        host.Step();
        Assert.Equal(new[] { new KeyPress(Key.Tab, KeyModifiers.None), new KeyPress(Key.Tab, KeyModifiers.Shift), new KeyPress(Key.Enter, KeyModifiers.None) },
            Platform.Input.Input.keyPresses);

        // Using Enter hides it from both overloads, but the two Tab presses are untouched and
        // anyKeyDown stays true.
        Platform.Input.Input.UseKey(Key.Enter);
        Assert.False(Platform.Input.Input.GetKeyDown(Key.Enter));
        Assert.False(Platform.Input.Input.GetKeyDown(Key.Enter, KeyModifiers.None));
        Assert.True(Platform.Input.Input.anyKeyDown);
        host.Step();
        Assert.Empty(Platform.Input.Input.keyPresses);
        // A fresh press in a later frame reads as down again, so the use does not outlast its
        // frame.
        Platform.Input.Input.InjectKey(Key.Enter);
        host.Step();
        Assert.True(Platform.Input.Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void The_wheel_reaches_the_nearest_scroll_handler_under_the_point_in_order_with_presses()
    {
        var list = ImageBox("List", null, 0, 0, 200, 200);
        list.AddComponent<ScrollRecorder>().events = m_events;
        // The item's recorder has no scroll handler, so a scroll over it climbs to the list, while
        // press events stop at the item.
        var item = Recorded("Item", list, 0, 0, 100, 100, m_events);
        ImageBox("Outside", null, 300, 0, 100, 100);

        EventSystem.InjectPointerDown(new Vector2(50, 50));
        EventSystem.InjectPointerUp(new Vector2(50, 50));
        EventSystem.InjectScroll(new Vector2(50, 50), new Vector2(0, -2));
        // Hits Outside, which has no scroll handler on it or above it, so nothing is recorded.
        EventSystem.InjectScroll(new Vector2(350, 50), new Vector2(0, 1));
        // Same point as the scroll that worked, so its absence from the events is due to the NaN
        // delta alone.
        EventSystem.InjectScroll(new Vector2(50, 50), new Vector2(0, float.NaN));
        host.Step();

        Assert.Equal(new[] { "Item:down", "Item:up", "Item:click", "List:scroll(0,-2)" }, PressEvents());
        // The delta belongs to the event being delivered and is back at zero once the frame is
        // over.
        Assert.Equal(Vector2.Zero, EventSystem.pointer.scrollDelta);
    }

    private sealed class ScrollRecorder : Behaviour, IScrollHandler
    {
        public List<string> events = new();

        /// <summary>
        /// The 0 format writes whole numbers, so a delta of (0, -2) gives "scroll(0,-2)".
        /// </summary>
        public void OnScroll(PointerEventData eventData) =>
            events.Add($"{name}:scroll({eventData.scrollDelta.X:0},{eventData.scrollDelta.Y:0})");
    }

    private sealed class KeyWatcher : Behaviour
    {
        public List<int> seen = new();

        protected override void Update()
        {
            // Stores the frame number rather than a flag, so a key seen in two frames would leave
            // two entries.
            if (Platform.Input.Input.GetKeyDown(Key.Escape)) seen.Add(Platform.Core.Time.frameCount);
        }
    }
}
