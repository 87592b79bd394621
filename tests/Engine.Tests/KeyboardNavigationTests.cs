/*
 * Checks how the keyboard moves the choice between widgets and which keys are left for game code.
 * Each test builds a Screen, whose constructor lays out the widgets, records button presses by
 * name and adds a KeyProbe that notes the keys seen in Update. Keys go in through Screen.Press,
 * and the outcome is read from SelectedName, Pressed, Probe.Seen and the focus frame. A Group set
 * as the NavigationGroup replaces the ordinary walk in one test.
 */
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public class KeyboardNavigationTests
{
    /// <summary>Records, frame by frame, which keys game code sees.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<Key> Seen { get; } = new();

        /// <summary>
        /// Asks for each key in every frame, as game code would. A key that the navigation has used
        /// up must therefore be missing from Seen.
        /// </summary>
        protected override void Update()
        {
            foreach (var key in Enum.GetValues<Key>())
                if (Input.GetKeyDown(key)) Seen.Add(key);
        }
    }

    private sealed class Group : Behaviour, INavigationGroup
    {
        /// <summary>
        /// The same list is handed to the event system through NavigationMembers, so its order is
        /// the order of the group's walk.
        /// </summary>
        public List<Selectable> Members { get; } = new();
        public IReadOnlyList<Selectable> NavigationMembers => Members;
    }

    /// <summary>
    /// A screen-wide tap catcher; "left" and "right" on the top row, a text field with its "send" button and a
    /// switch below; a button that cannot be used, one that is hidden and one Tab is told to skip; and a menu
    /// panel, hidden at first, that covers it all and holds "inside" and its close button.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly TestScene Scene;
        public readonly Dictionary<string, Selectable> Widgets = new();
        public readonly List<string> Pressed = new();
        /// <summary>
        /// Menu and Probe are set by the scene callback inside the constructor, so they are filled
        /// before a test can use them.
        /// </summary>
        public GameObject Menu = null!;
        public KeyProbe Probe = null!;

        public Screen()
        {
            Scene = new TestScene(canvas =>
            {
                Add<Button>(canvas, "catcher", Vector2.Zero, new Vector2(1080, 1920));
                Add<Button>(canvas, "skipped", new Vector2(0, -800), new Vector2(300, 100)).Navigable = false;
                // "right" is created before "left" and stands 10 units higher. Neither creation
                // order nor exact height would put "left" first, so the walk has to treat the two
                // as one row.
                Add<Button>(canvas, "right", new Vector2(200, 310), new Vector2(200, 100));
                Add<Button>(canvas, "left", new Vector2(-200, 300), new Vector2(200, 100));
                var field = Add<InputField>(canvas, "field", new Vector2(0, 0), new Vector2(600, 100));
                field.TextComponent = field.GameObject.CreateChild("text").AddComponent<Text>();
                var send = Add<Button>(canvas, "send", new Vector2(0, -200), new Vector2(300, 100));
                // Enter in the field works through the button: Press is expected to do nothing
                // while "send" is not interactable, so the field needs no check of its own.
                field.OnSubmit.AddListener(_ => send.Press());
                Add<Toggle>(canvas, "switch", new Vector2(0, -400), new Vector2(150, 80));
                Add<Button>(canvas, "unusable", new Vector2(0, -600), new Vector2(300, 100)).Interactable = false;
                Add<Button>(canvas, "hidden", new Vector2(0, -700), new Vector2(300, 100)).GameObject.SetActive(false);
                Menu = canvas.CreateChild("menu");
                Menu.Transform.Size = new(1080, 1920);
                // The picture fills the menu's 1080 by 1920 area and so covers the widgets
                // beneath; a tap, and with it the keyboard, can no longer reach them.
                Menu.AddComponent<Image>();
                Add<Button>(Menu, "inside", new Vector2(0, 100), new Vector2(300, 100));
                var close = Add<Button>(Menu, "close", new Vector2(300, 600), new Vector2(90, 90));
                // Marks the button that Escape presses, whichever widget is chosen at that moment.
                close.IsCancel = true;
                close.OnClick.AddListener(() => Menu.SetActive(false));
                Menu.SetActive(false);
                Probe = new GameObject("probe").AddComponent<KeyProbe>();
            });
        }

        public Selectable this[string name] => Widgets[name];

        public string SelectedName => Scene.World.Events.Selected?.Name ?? "none";

        public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => Scene.Host.Key(key, modifiers);

        public void Dispose() => Scene.Dispose();

        /// <summary>
        /// Each widget gets a picture of the given size and is filed under its name. Buttons alone
        /// are wired to Pressed, so a toggle or a text field has to be checked by its own state.
        /// Names must be unique, since a second widget of the same name would replace the first in
        /// Widgets.
        /// </summary>
        private T Add<T>(GameObject parent, string name, Vector2 at, Vector2 size) where T : Selectable, new()
        {
            var go = parent.CreateChild(name, new Vector3(at, 0));
            go.Transform.Size = size;
            go.AddComponent<Image>();
            var widget = go.AddComponent<T>();
            Widgets[name] = widget;
            if (widget is Button button) button.OnClick.AddListener(() => Pressed.Add(name));
            return widget;
        }
    }

    private static readonly (Key, KeyModifiers) Tab = (Key.Tab, KeyModifiers.None), BackTab = (Key.Tab, KeyModifiers.Shift);

    // Tab walks the widgets a tap could reach in reading order (a row within a few units' height reads left to
    // right), past the catcher, the unusable, the hidden and the skipped button, and wraps; Shift+Tab walks back.
    public static TheoryData<(Key, KeyModifiers)[], string> TabWalks => new()
    {
        { [Tab], "left" },
        { [Tab, Tab], "right" },
        { [Tab, Tab, Tab], "field" },
        { [Tab, Tab, Tab, Tab], "send" },
        { [Tab, Tab, Tab, Tab, Tab], "switch" },
        { [Tab, Tab, Tab, Tab, Tab, Tab], "left" },
        { [BackTab], "switch" },
        { [Tab, BackTab], "switch" },
        { [Tab, Tab, BackTab], "left" },
    };

    /// <summary>
    /// Five widgets are reachable, so the sixth Tab is back at "left", and Shift+Tab with nothing
    /// chosen starts from the end, at "switch". The keys arrive as an object and are cast back to
    /// the array type that TabWalks builds.
    /// </summary>
    [Theory]
    [MemberData(nameof(TabWalks))]
    public void Tab_walks_the_reachable_widgets_in_reading_order(object keys, string expected)
    {
        using var screen = new Screen();
        foreach (var (key, modifiers) in ((Key, KeyModifiers)[])keys) screen.Press(key, modifiers);

        Assert.Equal(expected, screen.SelectedName);
        // Tab belongs to the navigation, so game code must not see it.
        Assert.DoesNotContain(Key.Tab, screen.Probe.Seen);
    }

    [Fact]
    public void Enter_and_Space_press_the_chosen_widget_and_game_code_sees_them_only_when_nothing_is_chosen()
    {
        using var screen = new Screen();
        // Nothing is chosen yet, so this Space goes to game code. It remains the only key in Seen
        // to the end of the test.
        screen.Press(Key.Space);
        Assert.Equal([Key.Space], screen.Probe.Seen);

        screen.Press(Key.Tab);
        screen.Press(Key.Enter);
        screen.Press(Key.Space);
        Assert.Equal(["left", "left"], screen.Pressed);
        // Four more Tabs lead from "left" over "right", "field" and "send" to "switch".
        for (var i = 0; i < 4; i++) screen.Press(Key.Tab);
        screen.Press(Key.Space);
        Assert.True(((Toggle)screen["switch"]).IsOn);
        Assert.Equal([Key.Space], screen.Probe.Seen);
    }

    [Fact]
    public void A_text_field_reached_by_Tab_takes_the_typing_and_Enter_submits_through_its_button()
    {
        using var screen = new Screen();
        var field = (InputField)screen["field"];
        // The third Tab lands on "field", after "left" and "right". Reaching it this way must
        // focus it for typing, just as a click does.
        for (var i = 0; i < 3; i++) screen.Press(Key.Tab);
        Assert.True(field.IsFocused);

        screen.Scene.Host.Type("Asha");
        screen.Press(Key.Backspace);
        // A press of the Space key carries no text, since characters arrive through Type. The
        // value therefore stays "Ash", and the press must neither submit the field nor reach game
        // code.
        screen.Press(Key.Space);
        screen.Press(Key.Enter);

        Assert.Equal("Ash", field.Value);
        Assert.False(field.IsFocused);
        Assert.Equal(["send"], screen.Pressed);
        Assert.Empty(screen.Probe.Seen);
    }

    [Fact]
    public void Tab_leaves_a_text_field_for_the_next_widget_and_Enter_submits_nothing_while_its_button_is_unusable()
    {
        using var screen = new Screen();
        var field = (InputField)screen["field"];
        ((Button)screen["send"]).Interactable = false;
        screen.Scene.Host.Click(field.GameObject);
        screen.Press(Key.Enter);
        Assert.Empty(screen.Pressed);

        // Enter has ended the edit, so the field is clicked again before Tab is tried from inside
        // it.
        screen.Scene.Host.Click(field.GameObject);
        screen.Press(Key.Tab);

        // The unusable "send" is passed over.
        Assert.False(field.IsFocused);
        Assert.Equal("switch", screen.SelectedName);
    }

    [Fact]
    public void Escape_presses_the_topmost_close_button_and_is_the_game_s_own_key_when_there_is_none()
    {
        using var screen = new Screen();
        screen.Press(Key.Tab);
        screen.Menu.SetActive(true);
        screen.Scene.Host.Frame();

        // The chosen button now lies under the menu: it is no longer chosen, and Tab stays inside the menu.
        Assert.Null(screen.Scene.World.Events.FocusFrame());
        // Within the menu the order is again by height: "close" at 600 comes before "inside" at
        // 100.
        screen.Press(Key.Tab);
        Assert.Equal("close", screen.SelectedName);
        screen.Press(Key.Tab);
        Assert.Equal("inside", screen.SelectedName);

        // "inside" is the chosen widget, yet Escape goes to the cancel button and hides the menu.
        // With the menu gone no cancel button is reachable, so the second Escape is passed on to
        // game code.
        screen.Press(Key.Escape);
        Assert.False(screen.Menu.ActiveSelf);
        Assert.Empty(screen.Probe.Seen);
        screen.Press(Key.Escape);
        Assert.Equal([Key.Escape], screen.Probe.Seen);
    }

    [Fact]
    public void A_navigation_group_takes_Tab_and_the_arrows_while_a_tap_could_reach_its_members()
    {
        using var screen = new Screen();
        var group = new GameObject("group").AddComponent<Group>();
        // The group's order is its own: "send" comes before "left", against the reading order.
        // "unusable" is a member but cannot be reached, so the walk alternates between the other
        // two.
        group.Members.AddRange([screen["send"], screen["left"], screen["unusable"]]);
        screen.Scene.World.Events.NavigationGroup = group;

        string[] walk = [Next(Key.Right), Next(Key.Right), Next(Key.Tab), Next(Key.Left), Next(Key.Up)];
        Assert.Equal(["send", "left", "send", "left", "send"], walk);

        // The menu now covers the group's members, so the group loses its hold: Tab follows the
        // ordinary order inside the menu, and Down changes nothing and goes to game code.
        screen.Menu.SetActive(true);
        Assert.Equal("close", Next(Key.Tab));
        Assert.Equal("close", Next(Key.Down));
        Assert.Contains(Key.Down, screen.Probe.Seen);

        // Presses the key before it reads the choice. The array above calls it from left to right,
        // so every entry depends on the ones before it.
        string Next(Key key)
        {
            screen.Press(key);
            return screen.SelectedName;
        }
    }

    [Fact]
    public void The_choice_is_marked_from_the_first_key_until_the_pointer_is_used()
    {
        using var screen = new Screen();
        var events = screen.Scene.World.Events;
        screen.Press(Key.Tab);
        screen.Press(Key.Tab);

        var frame = events.FocusFrame();
        Assert.NotNull(frame);
        // Two Tabs lead to "right", and the frame must match that widget's own centre and size.
        Assert.Equal((new Vector2(200, 310), new Vector2(200, 100)), (frame.Value.Centre, frame.Value.Size));

        // This point lies below the "skipped" button, which ends at -850, so just the catcher is
        // hit. The click must clear the choice as well as its mark, and the next Tab brings both
        // back.
        screen.Scene.Host.Click(new Vector2(0, -900));
        Assert.Null(events.FocusFrame());
        Assert.Equal("none", screen.SelectedName);
        screen.Press(Key.Tab);
        Assert.NotNull(events.FocusFrame());
    }
}
