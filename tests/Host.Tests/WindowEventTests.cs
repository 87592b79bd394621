/*
 * Feeds a WindowEventTranslator the arguments GLFW would pass to its callbacks and checks what
 * comes out. ToWorld sends the events into a headless world with two buttons, where they take
 * effect at the next Frame and clicks are noted in _clicks. ToList collects the raw events in
 * _queued instead, for tests of the translation alone. Both count full-screen requests. A further
 * test checks how the native library's functions are found.
 */
using System.Numerics;
using Marrowdice.Engine;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Raylib;
using Marrowdice.Engine.Raylib.Native;
using Marrowdice.Engine.UI;
using Raylib_cs;
using Image = Marrowdice.Engine.UI.Image;

namespace Marrowdice.Host.Tests;

/// <summary>The window's event stream as the engine receives it: GLFW's callback arguments in, engine input out.</summary>
public sealed class WindowEventTests : IDisposable
{
    // The default window: the canvas at half scale, filling it.
    private static readonly CanvasViewport Window = CanvasViewport.Fit(540, 960);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = new();
    private readonly List<InputEvent> _queued = new();
    /// <summary>
    /// Raised by the callback that both translators are given; the key test expects it to move for
    /// an F11 press only.
    /// </summary>
    private int _fullScreenToggles;

    /// <summary>
    /// Registers and loads the scene before each test, so the buttons exist when the first event
    /// arrives.
    /// </summary>
    public WindowEventTests()
    {
        _host.World.Scenes.Registry.Add("Two buttons", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.Transform.Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            AddButton(canvas, "left", new Vector2(-270, 0));
            AddButton(canvas, "right", new Vector2(270, 0));
        });
        _host.Load("Two buttons");
    }

    [Fact]
    public void Every_press_and_release_between_two_frames_reaches_the_buttons_once_each_in_order_where_it_happened()
    {
        var window = ToWorld();
        // Window pixels (135, 480) and (405, 480) are canvas (-270, 0) and (270, 0).
        for (var i = 0; i < 5; i++)
        {
            Tap(window, 135, 480);
            Tap(window, 405, 480);
        }
        // All ten taps are queued before this single frame, so input that kept only the latest
        // button state would lose most of them.
        _host.Frame();

        Assert.Equal(Enumerable.Repeat(new[] { "left", "right" }, 5).SelectMany(x => x), _clicks);
    }

    [Fact]
    public void A_press_that_moves_far_before_its_release_within_one_frame_is_a_drag_not_a_tap()
    {
        var window = ToWorld();
        window.Cursor(135, 480);
        window.Button(0, Glfw.Press);
        // 60 window pixels up are 120 canvas units. The button reaches only 100 above its centre,
        // so the release also falls outside it.
        window.Cursor(135, 420);
        window.Button(0, Glfw.Release);
        // Button 1 is GLFW's right button; its press and release must not add a click either.
        window.Button(1, Glfw.Press);
        window.Button(1, Glfw.Release);
        _host.Frame();

        Assert.Empty(_clicks);
    }

    // Key number, action and modifiers from the window, and the engine keys they give: presses count, repeats only
    // for editing keys, releases never; letters only with Control; F11 is the window's own (full screen).
    public static TheoryData<KeyboardKey, int, int, string> Keys => new()
    {
        { KeyboardKey.Escape, Glfw.Press, 0, "Escape" },
        { KeyboardKey.Escape, Glfw.Repeat, 0, "" },
        { KeyboardKey.Escape, Glfw.Release, 0, "" },
        { KeyboardKey.Enter, Glfw.Repeat, 0, "Enter" },
        { KeyboardKey.KpEnter, Glfw.Press, 0, "Enter" },
        { KeyboardKey.Space, Glfw.Press, 0, "Space" },
        { KeyboardKey.Space, Glfw.Repeat, 0, "" },
        { KeyboardKey.Tab, Glfw.Press, Glfw.ModShift, "Tab+Shift" },
        { KeyboardKey.Right, Glfw.Repeat, 0, "Right" },
        { KeyboardKey.One, Glfw.Press, 0, "D1" },
        { KeyboardKey.Four, Glfw.Press, 0, "D4" },
        { KeyboardKey.Kp3, Glfw.Press, 0, "D3" },
        { KeyboardKey.Five, Glfw.Press, 0, "" },
        { KeyboardKey.V, Glfw.Press, 0, "" },
        { KeyboardKey.V, Glfw.Press, Glfw.ModControl, "V+Control" },
        { KeyboardKey.F11, Glfw.Press, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_from_the_window_become_engine_keys(KeyboardKey key, int action, int mods, string expected)
    {
        ToList().Key((int)key, action, mods);

        // An empty string means no event at all. Modifiers are added only when present, as in
        // "Tab+Shift".
        Assert.Equal(expected, string.Join(",", Drain().Select(e => e.Modifiers == KeyModifiers.None ? $"{e.Key}" : $"{e.Key}+{e.Modifiers}")));
        Assert.Equal(key == KeyboardKey.F11 && action == Glfw.Press ? 1 : 0, _fullScreenToggles);
    }

    [Fact]
    public void Typed_characters_come_as_text_one_each_and_control_characters_do_not()
    {
        var window = ToList();
        // The tab in this string must vanish, while the letters around it come through.
        foreach (var codepoint in "आ\u0936a\tb".EnumerateRunes()) window.Character((uint)codepoint.Value);
        // Outside the basic plane, so one codepoint must become one text of two UTF-16 units.
        window.Character(0x1F600);
        // Half of a surrogate pair is no character by itself, so it must give no text.
        window.Character(0xD800);

        Assert.Equal(["आ", "श", "a", "b", "\U0001F600"], Drain().Select(e => e.Text));
    }

    [Fact]
    public void The_wheel_turns_where_the_pointer_is()
    {
        var window = ToList();
        // The wheel call carries no position, so the last cursor place counts: ((405 - 270) * 2,
        // (480 - 240) * 2) = (270, 480), with y turned to point up.
        window.Cursor(405, 240);
        window.Scroll(-2);
        // A scroll of zero must give no event, or Assert.Single below would find two.
        window.Scroll(0);

        // Filtered by kind, so that events from the cursor move do not count.
        var wheel = Assert.Single(Drain(), e => e.Kind == InputEventKind.Wheel);
        Assert.Equal((new Vector2(270, 480), -2f), (wheel.Position, wheel.Wheel));
    }

    [Fact]
    public void The_window_s_calls_are_found_in_the_shipped_library_and_a_file_that_is_no_library_is_refused()
    {
        // When the search fails, the reason it gives becomes the assertion's message.
        Assert.True(Glfw.Find(out var problem) is not null, problem);
        var notElf = Path.GetTempFileName();
        try
        {
            File.WriteAllText(notElf, "not a library");
            // The file exists and can be read, so the null answer comes from its content.
            Assert.Null(ElfSymbols.Read(notElf, ["InitWindow"]));
        }
        finally
        {
            File.Delete(notElf);
        }
    }

    public void Dispose() => _host.Dispose();

    private WindowEventTranslator ToWorld() => new(_host.World.Input.Enqueue, () => Window, () => _fullScreenToggles++);

    private WindowEventTranslator ToList() => new(_queued.Add, () => Window, () => _fullScreenToggles++);

    // What the window's events gave, in the order they came.
    private List<InputEvent> Drain() => _queued;

    /// <summary>
    /// The cursor moves first because the button calls carry no position of their own.
    /// </summary>
    private static void Tap(WindowEventTranslator window, double x, double y)
    {
        window.Cursor(x, y);
        window.Button(0, Glfw.Press);
        window.Button(0, Glfw.Release);
    }

    /// <summary>
    /// Buttons are 200 wide and centred 270 from the middle, so they span 170 to 370 on their side
    /// and never overlap. Each click appends the button's name, which keeps the order of clicks
    /// across both.
    /// </summary>
    private void AddButton(GameObject canvas, string name, Vector2 at)
    {
        var go = canvas.CreateChild(name, new Vector3(at, 0));
        go.Transform.Size = new Vector2(200, 200);
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add(name));
    }
}
