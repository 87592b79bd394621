/*
 * Checks that FramePacing asks for a new picture only when something visible has changed, and that
 * it tells the host how long it may sleep. The nested Screen plays the part of a window: each Step
 * runs one host frame, asks Pacing whether the picture changed and counts the frames drawn. Most
 * tests first let the screen settle, then make a change and check the draws or the wait that
 * follow. The timing tests depend on exact frame lengths, so an added or removed Step shifts their
 * numbers.
 */
using System.Collections;
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.Routines;
using Marrowdice.Engine.Tweening;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public class FramePacingTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>A still screen (a label, a picture, a hidden badge, a button that renames the label, a text field) and the frames a window would draw of it.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly TestScene Scene;
        public readonly FramePacing Pacing;
        /// <summary>
        /// This and the other widget fields are filled by the scene callback in the constructor,
        /// hence the null! placeholders.
        /// </summary>
        public Text Label = null!;
        public Image Picture = null!;
        public GameObject Badge = null!;
        public Button Button = null!;
        public InputField Field = null!;
        /// <summary>
        /// Passed to PictureChanged on each step; a test changes it to imitate a resized window.
        /// </summary>
        public (int Width, int Height) Surface = (540, 960);
        public int Drawn;

        public Screen()
        {
            Scene = new TestScene(canvas =>
            {
                Label = Widget(canvas, "label", new Vector2(0, 600)).AddComponent<Text>();
                Label.Value = "still";
                Picture = Widget(canvas, "picture", new Vector2(0, 300)).AddComponent<Image>();
                Badge = Widget(canvas, "badge", new Vector2(300, 300));
                Badge.AddComponent<Image>();
                Badge.SetActive(false);
                var button = Widget(canvas, "button", new Vector2(0, 0));
                button.AddComponent<Image>();
                Button = button.AddComponent<Button>();
                Button.OnClick.AddListener(() => Label.Value = "tapped");
                var field = Widget(canvas, "field", new Vector2(0, -300));
                field.AddComponent<Image>();
                Field = field.AddComponent<InputField>();
                Field.TextComponent = field.CreateChild("text").AddComponent<Text>();
            });
            Pacing = new FramePacing(Scene.World);
        }

        public HeadlessHost Host => Scene.Host;

        /// <summary>Runs one frame as a window does; true when it drew.</summary>
        public bool Step(double seconds = Frame)
        {
            // The frame must run before the question is put, so that changes made by input, tweens
            // and coroutines in it are drawn at once and not a frame late.
            Host.Frame(seconds);
            var drew = Pacing.PictureChanged(Surface.Width, Surface.Height);
            if (drew) Drawn++;
            return drew;
        }

        public int StepFor(double seconds)
        {
            var before = Drawn;
            // The small margin stops rounding in the summed time from adding a frame: 0.5 s gives
            // 30 steps, not 31.
            for (var t = 0.0; t < seconds - 1e-9; t += Frame) Step();
            // Returns the frames drawn, not the frames run, so 0 means the screen stayed still.
            return Drawn - before;
        }

        public void Dispose() => Scene.Dispose();

        private static GameObject Widget(GameObject canvas, string name, Vector2 at)
        {
            var go = canvas.CreateChild(name, new Vector3(at, 0));
            go.Transform.Size = new Vector2(300, 100);
            return go;
        }
    }

    [Fact]
    public void A_still_screen_draws_its_first_frame_then_none_for_a_second_of_input_free_time_and_the_host_may_wait()
    {
        using var screen = new Screen();

        Assert.True(screen.Step());
        Assert.Equal(0, screen.StepFor(1.0));
        Assert.Equal(FramePacing.LongestIdleWait, screen.Pacing.IdleWait(Frame), 9);
    }

    // Changes a player would see (or that cost the window its picture): each draws the next frame, and only that one.
    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("shown")]
    [InlineData("moved")]
    [InlineData("picture")]
    [InlineData("tap")]
    [InlineData("keyboard choice")]
    [InlineData("resized window")]
    [InlineData("lost picture")]
    public void Any_change_draws_the_next_frame_and_only_that_one(string change)
    {
        using var screen = new Screen();
        // Gets the first picture out of the way, so that the next draw can only come from the
        // change.
        screen.StepFor(0.5);
        var drawn = screen.Drawn;

        switch (change)
        {
            case "text": screen.Label.Value = "changed"; break;
            case "colour": screen.Picture.Color = new Color(1, 0, 0); break;
            case "shown": screen.Badge.SetActive(true); break;
            case "moved": screen.Picture.Transform.LocalPosition += new Vector3(1, 0, 0); break;
            case "picture": screen.Picture.Sprite = Sprite.FromPixels("dot", new PixelBuffer(2, 2)); break;
            // The two input cases only queue an event, which the frame inside the next Step
            // handles.
            case "tap": screen.Host.World.Input.EnqueueTap(screen.Button.Transform.WorldRect.Centre); break;
            case "keyboard choice": screen.Host.World.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: Key.Tab)); break;
            case "resized window": screen.Surface = (800, 960); break;
            // Nothing in the scene changes here; the picture alone is declared lost and has to be
            // drawn again.
            case "lost picture": screen.Pacing.Invalidate(); break;
        }

        Assert.True(screen.Step(), $"a {change} draws");
        Assert.Equal(drawn + 1, screen.Drawn);
        // Half a second without a draw shows that the change was not counted twice.
        Assert.Equal(0, screen.StepFor(0.5));
    }

    [Fact]
    public void A_running_tween_draws_every_frame_and_once_it_ends_the_screen_is_still_again()
    {
        using var screen = new Screen();
        screen.StepFor(0.5);

        screen.Picture.Transform.TweenMove(new Vector3(200, 300, 0), 0.5f);
        var whileMoving = screen.StepFor(0.55);

        // The 0.5 s tween spans 30 frames and the loop runs 33, so the range allows for the frames
        // at its start and end.
        Assert.InRange(whileMoving, 30, 34);
        Assert.Equal(0, screen.StepFor(0.5));
    }

    [Fact]
    public void The_host_may_wait_until_the_next_timed_event_and_the_frame_that_meets_it_draws()
    {
        using var screen = new Screen();
        screen.StepFor(0.5);
        screen.Button.StartCoroutine(Rename(screen.Label, 0.15f));
        screen.Step();

        // The step just taken has used one frame of the 0.15 s wait, leaving about 0.133 s.
        Assert.Equal(0.15 - Frame, screen.Pacing.IdleWait(Frame), 6);
        // This long frame stops one frame short of the wake, so nothing is drawn; the next one
        // reaches 0.15 s, and the label changes.
        Assert.False(screen.Step(0.15 - 2 * Frame));
        Assert.True(screen.Step());
    }

    [Fact]
    public void A_focused_field_wakes_the_host_for_each_blink_of_its_caret()
    {
        using var screen = new Screen();
        screen.Host.Click(screen.Field.GameObject);
        // A little before a blink, so that it comes sooner than the longest idle wait.
        screen.Host.Advance(0.5 - screen.Host.Now % 0.5 + 0.35);
        // Draws what the click and the advance changed, so that the next draw can only be the
        // caret's.
        screen.Step();

        // The caret blinks at multiples of 0.5 s on the host's clock. The advance stopped 0.35 s
        // past one and the step added a frame, so about 0.133 s is left.
        var toBlink = 0.5 - screen.Host.Now % 0.5;
        Assert.Equal(toBlink, screen.Pacing.IdleWait(Frame), 6);
        Assert.False(screen.Step(toBlink - Frame));
        Assert.True(screen.Step());
    }

    private static IEnumerator Rename(Text label, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        label.Value = "renamed";
    }
}
