/*
 * Checks keyboard focus in dialogs by sending keys through the host and reading where the focus,
 * the ring and the recorded presses end up. FormDialog builds the layout shared by both dialogs,
 * FormView records button presses, and SafeFormView adds a declared starting control. The
 * constructor swaps in its own view table and shows GameView first; a test then calls Open, sends
 * keys and reads Focused or pressed. Expected stops follow from the coordinates in the layout, so
 * moving a control there can change what many tests expect.
 */
using System.Numerics;
using Framework.Tests.Fixtures.Views;
using Game.Config;
using Game.Framework.UI;
using Platform.Input;
using Platform.UI;

namespace Framework.Tests.UI;

/// <summary>
/// The keyboard in dialogs, on small dialogs of their own: which controls the focus visits and in what order,
/// what Tab, the arrows, Enter and Space do, where the focus starts, when the ring shows, and how the focus
/// goes between a dialog and one opened over it.
/// </summary>
public sealed class FocusTests : ViewTest
{
    /// <summary>
    /// Builds the JSON of one control. The extra text lands inside the second component, right
    /// after its type, so it must start with a comma, as in ", \"interactable\": false". The child
    /// Text reads "&lt;name&gt; text", which the label test expects to hear.
    /// </summary>
    private static string Control(string name, float x, float y, string extra = "", float w = 160, float h = 70, string type = "Button") => $$"""
        { "name": "{{name}}", "rect": { "sizeDelta": [{{w}}, {{h}}], "anchoredPosition": [{{x}}, {{y}}] },
          "components": [{ "type": "Image", "raycastTarget": true }, { "type": "{{type}}"{{extra}} }],
          "children": [{ "name": "Text", "components": [{ "type": "Text", "text": "{{name}} text" }] }] }
        """;

    /// <summary>
    /// A dialog laid out out of order: the close button top right, two buttons side by side (the right one first
    /// in the file), a slider, a disabled and a hidden button, then the last row.
    /// </summary>
    private static string FormDialog(string name) => $$"""
        {
          "name": "{{name}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [{ "type": "CanvasGroup" }, { "type": "GraphicRaycaster" }],
          "children": [
            { "name": "Content", "rect": { "sizeDelta": [600, 700] },
              "components": [{ "type": "Image", "color": [1, 1, 1, 1], "raycastTarget": true }],
              "children": [
                {{Control("BtnRight", 150, 200)}},
                {{Control("BtnLeft", -150, 205)}},
                {{Control("Slider", 0, 90, ", \"maxValue\": 10, \"wholeNumbers\": true, \"value\": 5", type: "Slider")}},
                {{Control("BtnOff", 0, 0, ", \"interactable\": false")}},
                { "name": "Hidden", "active": false, "children": [{{Control("BtnHidden", 0, 0)}}] },
                {{Control("BtnSafe", -150, -150)}},
                {{Control("BtnLast", 150, -150)}},
                { "name": "Decor", "rect": { "sizeDelta": [100, 40], "anchoredPosition": [0, -250] },
                  "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Selectable" }] }
              ] },
            { "name": "BtnClose", "rect": { "sizeDelta": [80, 80], "anchoredPosition": [260, 310] },
              "components": [{ "type": "Image", "raycastTarget": true }, { "type": "Button" }] }
          ]
        }
        """;

    /// <summary>A dialog that counts the presses of each of its buttons.</summary>
    public class FormView : UIView
    {
        /// <summary>
        /// Holds the button names in the order of pressing, with repeats kept, so a double press
        /// shows up as two entries.
        /// </summary>
        public readonly List<string> pressed = new();

        protected override void OnInit()
        {
            // Inactive buttons get a listener as well, so a press that wrongly reached BtnHidden
            // would be recorded. The slider is no Button and adds nothing to the list.
            foreach (var button in rectElement.sceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var name = button.sceneObject.name;
                button.onClick.AddListener(() => pressed.Add(name));
            }
        }
    }

    /// <summary>The same dialog with its safe choice declared.</summary>
    public sealed class SafeFormView : FormView
    {
        /// <summary>
        /// The path runs from the view's root through the names in FormDialog; without this
        /// override the focus starts on the first control, BtnLeft.
        /// </summary>
        protected override string? defaultFocusPath => "Content/BtnSafe";
    }

    /// <summary>
    /// A row's name picks the asset under "Prefab/View/", so it must match a name passed to
    /// ViewPrefabs.Files in the constructor.
    /// </summary>
    private static readonly ViewInfo[] s_views =
    {
        TestViewConfig.Row("GameView", typeof(TestGameView)),
        TestViewConfig.Row("FormView", typeof(FormView), mask: true),
        TestViewConfig.Row("SafeFormView", typeof(SafeFormView), ViewLayer.Normal, mask: true),
    };

    /// <summary>
    /// The base constructor registers the common view table, loads the scene and waits for the
    /// entry point. The table is replaced after that and before the first Show, since the common
    /// one has no row for FormView or SafeFormView.
    /// </summary>
    public FocusTests() : base(ViewPrefabs.Files(
        ("GameView", ViewPrefabs.Page("GameView")),
        ("FormView", FormDialog("FormView")),
        ("SafeFormView", FormDialog("SafeFormView"))))
    {
        UIManager.SetViewConfig(s_views);
        ShowAndWait<TestGameView>("GameView");
    }

    private static UIFocus focus => ui.focus;

    /// <summary>
    /// Null when nothing has the focus, so a comparison with a name fails cleanly instead of
    /// throwing.
    /// </summary>
    private static string? Focused => focus.current?.sceneObject.name;

    /// <summary>
    /// SafeFormView derives from FormView, so the one cast serves both names. A further frame runs
    /// once the view is active, before a test reads the focus.
    /// </summary>
    private FormView Open(string name = "FormView")
    {
        var view = ShowAndWait<FormView>(name);
        host.Step();
        return view;
    }

    /// <summary>
    /// Sends the keys one after another. Tests read the result straight afterwards, so PressKey has
    /// to have had the key handled by the time it returns.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var key in keys) host.PressKey(key);
    }

    /// <summary>
    /// The file lists BtnRight before BtnLeft and puts BtnClose highest, at y 310, so neither file
    /// order nor height alone gives this result. BtnOff is disabled, BtnHidden sits under an
    /// inactive parent and Decor is a plain Selectable; the three are left out.
    /// </summary>
    [Fact]
    public void The_focus_visits_the_reachable_controls_in_reading_order_with_the_close_button_last()
    {
        var view = Open();
        Assert.Equal(new[] { "BtnLeft", "BtnRight", "Slider", "BtnSafe", "BtnLast", "BtnClose" },
            focus.Order(view).Select(s => s.sceneObject.name));
        // Without a declared safe choice it starts on the first.
        Assert.Equal("BtnLeft", Focused);
    }

    [Fact]
    public void Tab_goes_round_the_dialog_both_ways_and_the_arrows_stop_at_its_ends()
    {
        Open();
        // There are six stops, so five Tabs lead from BtnLeft to BtnClose and the sixth wraps
        // round to BtnLeft.
        Keys(Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("BtnClose", Focused);
        Keys(Key.Tab);
        Assert.Equal("BtnLeft", Focused);
        host.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("BtnClose", Focused);

        Keys(Key.Down);
        Assert.Equal("BtnClose", Focused);
        // The arrows walk the same order as Tab: Up goes from BtnClose to BtnLast, and Left from
        // there to BtnSafe.
        Keys(Key.Up, Key.Left);
        Assert.Equal("BtnSafe", Focused);
        // Three presses reach BtnLeft by way of Slider and BtnRight; the two left over must not
        // wrap round to BtnClose.
        Keys(Key.Up, Key.Up, Key.Up, Key.Up, Key.Up);
        Assert.Equal("BtnLeft", Focused);
        Keys(Key.Right);
        Assert.Equal("BtnRight", Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_control_and_nothing_else(Key key)
    {
        var view = Open();
        Keys(Key.Tab, key);
        Assert.Equal(new[] { "BtnRight" }, view.pressed);
        // With a modifier it is not a press.
        host.PressKey(key, KeyModifiers.Control);
        Assert.Single(view.pressed);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_lets_up_and_down_move_on()
    {
        Open();
        Keys(Key.Tab, Key.Tab);
        Assert.Equal("Slider", Focused);
        var slider = (Slider)focus.current!;

        // The slider starts at 5 and moves by 1 a press, so two presses give 7. Of the eight Left
        // presses that follow, seven reach 0 and the last changes nothing; it must not move the
        // focus either.
        Keys(Key.Right, Key.Right);
        Assert.Equal(7f, slider.value);
        Keys(Key.Left, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left);
        Assert.Equal(0f, slider.value);
        Assert.Equal("Slider", Focused);
        Keys(Key.Down);
        Assert.Equal("BtnSafe", Focused);
    }

    [Fact]
    public void A_declared_safe_choice_has_the_focus_when_the_dialog_opens()
    {
        var view = Open("SafeFormView");
        Assert.Equal("BtnSafe", Focused);
        Keys(Key.Enter);
        Assert.Equal(new[] { "BtnSafe" }, view.pressed);
    }

    [Fact]
    public void The_ring_shows_only_once_a_key_is_used_and_a_pointer_press_hides_it_again()
    {
        Open();
        // The ring already has its target while hidden, so the first key can show it in the right
        // place.
        Assert.False(FocusRing.visible);
        Assert.Equal("BtnLeft", FocusRing.target?.name);

        Keys(Key.Tab);
        Assert.True(FocusRing.visible);
        Assert.Equal("BtnRight", FocusRing.target?.name);

        // Pressed and let go on the panel, where nothing is pressed: the ring goes, the focus stays.
        var panel = Platform.Testing.TestHost.CenterOf(ViewPath("FormView") + "Content") + new Vector2(0, -300);
        // Content is 700 high and Decor, its lowest control, ends 270 below the centre, so a point
        // 300 below still hits the panel but no control.
        host.Tap(panel);
        host.Step();
        Assert.False(FocusRing.visible);
        Assert.Equal("BtnRight", Focused);

        // A control pressed with the pointer takes the focus; the next key goes on from there.
        host.TapPath(ViewPath("FormView") + "Content/BtnSafe");
        host.Step();
        Keys(Key.Tab);
        Assert.Equal("BtnLast", Focused);
        Assert.True(FocusRing.visible);
    }

    [Fact]
    public void Keys_act_only_in_the_top_dialog_and_closing_it_gives_the_focus_back_to_the_one_below()
    {
        var below = Open();
        Keys(Key.Tab);
        Assert.Equal("BtnRight", Focused);

        var top = Open("SafeFormView");
        Assert.Same(top, focus.dialog);
        Assert.Equal("BtnSafe", Focused);
        // Tab moves from BtnSafe to BtnLast inside the top dialog before Enter presses it. The
        // lower dialog keeps its own place, BtnRight, for when it is uncovered.
        Keys(Key.Tab, Key.Enter);
        Assert.Equal(new[] { "BtnLast" }, top.pressed);
        Assert.Empty(below.pressed);

        top.Hide();
        host.Step();
        Assert.Same(below, focus.dialog);
        Assert.Equal("BtnRight", Focused);
        Keys(Key.Enter);
        Assert.Equal(new[] { "BtnRight" }, below.pressed);

        // Once every dialog is closed, the next one starts afresh.
        below.Hide();
        host.Step();
        Assert.Null(focus.current);
        Assert.False(FocusRing.visible);
        // The earlier stop at BtnRight is forgotten by now, so the reopened dialog starts on its
        // first control again.
        Open();
        Assert.Equal("BtnLeft", Focused);
    }

    [Fact]
    public void A_press_while_the_dialog_is_still_moving_in_waits_for_it_and_gives_up_after_a_second()
    {
        var view = Open();
        // Switching control off puts the dialog in the state it has while moving in. Enter is then
        // held back, and after half a second it is still waiting, so it goes through as soon as
        // control returns.
        view.EnableControl(false);
        Keys(Key.Enter);
        host.Run(0.5);
        Assert.Empty(view.pressed);
        view.EnableControl(true);
        host.Step();
        Assert.Equal(new[] { "BtnLeft" }, view.pressed);

        view.EnableControl(false);
        Keys(Key.Enter);
        // The wait runs past the limit, so this press has lapsed before control returns. The
        // single entry checked at the end is the one from the first half.
        host.Run(UIFocus.PendingPressSeconds + 0.2);
        view.EnableControl(true);
        host.Run(0.2);
        Assert.Single(view.pressed);
    }

    [Fact]
    public void Each_move_of_the_focus_is_told_with_a_label_that_can_be_read_out()
    {
        Open();
        var heard = new List<string>();
        // The handler is added after Open, so the starting focus on BtnLeft is not heard.
        focus.onFocusChanged += (_, label) => heard.Add(label);
        Keys(Key.Tab, Key.Tab, Key.Down, Key.Down, Key.Down, Key.Down);
        // Six keys give five labels, because the last Down finds the focus already at the end and
        // no move is told. The slider adds its value to its text, and BtnClose, which has no Text
        // child, is read as "Close".
        Assert.Equal(new[] { "BtnRight text", "Slider text, 5", "BtnSafe text", "BtnLast text", "Close" }, heard);
    }

    /// <summary>A field that takes letters and Backspace while it has the focus, as a text field would.</summary>
    public sealed class TypingField : Selectable, IFocusKeys
    {
        public string text = "";

        /// <summary>
        /// Returning true keeps the key for the field; false lets it act as usual. Letters count
        /// only without modifiers, and their distance from Key.A is added to 'a', so Key.O, 14
        /// places on, gives 'o'. Backspace on empty text returns false.
        /// </summary>
        public bool OnFocusKey(Key key, KeyModifiers modifiers)
        {
            if (key >= Key.A && key <= Key.Z && modifiers == KeyModifiers.None) text += (char)('a' + (key - Key.A));
            else if (key == Key.Backspace && text.Length > 0) text = text[..^1];
            else return false;
            return true;
        }
    }

    [Fact]
    public void A_field_that_takes_keys_gets_them_while_focused_and_Tab_still_moves_on()
    {
        var view = Open();
        // Decor's plain Selectable is no stop, but the added TypingField makes it one. It lies
        // below BtnLast, so it comes fifth after BtnLeft and just before BtnClose.
        var field = Platform.Testing.TestHost.Find(ViewPath("FormView") + "Content/Decor").AddComponent<TypingField>();
        Keys(Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Decor", Focused);

        Keys(Key.O, Key.K, Key.X, Key.Backspace, Key.Space);
        Assert.Equal("ok", field.text);
        // Keys the field leaves alone act as ever: Space pressed nothing (the field is no button).
        Assert.Empty(view.pressed);
        Keys(Key.Tab);
        Assert.Equal("BtnClose", Focused);
    }

    /// <summary>
    /// Both keys are injected before one step, so the focus must handle them as separate events.
    /// Looking just at whether Tab went down in the frame would stop at BtnRight.
    /// </summary>
    [Fact]
    public void Two_tabs_in_one_frame_move_the_focus_twice()
    {
        Open();
        Input.InjectKey(Key.Tab);
        Input.InjectKey(Key.Tab);
        host.Step();
        Assert.Equal("Slider", Focused);
    }

    /// <summary>
    /// The result ends in a slash, so callers append a child path such as "Content/BtnSafe"
    /// directly.
    /// </summary>
    private static string ViewPath(string name) => "Engine/Canvas/ViewRoot/" + name + "/";
}
