/*
 * Turns the world's canvases into draw commands, in the order a host should paint them. Build
 * empties the list, walks each collected canvas depth first through Visit, and puts the keyboard's
 * focus mark last. The Add methods skip what would not show and turn widgets into commands. The
 * command list is reused, so whoever holds Commands sees its contents replaced by the next Build.
 */
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Rendering;

/// <summary>The frame's drawing as a flat list: every visible widget in hierarchy order, masks as clip pushes and pops.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new(512);
    private readonly List<Canvas> _canvases = new();

    /// <summary>The commands of the last build.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Unscaled engine time at which the last build's picture changes by itself (a caret's blink); infinity when never.</summary>
    public double NextChange { get; private set; }

    /// <summary>Collects what the world shows now.</summary>
    public void Build(World world)
    {
        _commands.Clear();
        // Starts at infinity so that a blinking caret can only bring the time nearer through
        // Math.Min.
        NextChange = double.PositiveInfinity;
        CanvasOrder.Collect(world, _canvases);
        foreach (var canvas in _canvases) Visit(canvas.GameObject, world);
        // The mark of the keyboard's choice lies over everything; the choice itself is always a widget a tap could reach.
        if (world.Events.FocusFrame() is { } focus)
            _commands.Add(new DrawCommand { Kind = DrawKind.Focus, Centre = focus.Centre, Size = focus.Size, Rotation = focus.Rotation });
    }

    /// <summary>
    /// An inactive object drops its whole subtree. The object's own image and text come before the
    /// clip push and its caret after the pop, so a mask cuts only the children. Each push is
    /// matched by a pop after the children, which keeps nested clips balanced.
    /// </summary>
    private void Visit(GameObject go, World world)
    {
        if (!go.ActiveInHierarchy) return;
        var t = go.Transform;
        InputField? field = null;
        var masked = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { IsActiveAndEnabled: true } image: AddImage(image, t); break;
                case Text { IsActiveAndEnabled: true } text: AddText(text, t); break;
                case InputField { IsActiveAndEnabled: true } f: field = f; break;
                case RectMask: masked = true; break;
            }
        }
        if (masked) _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Centre = t.WorldRect.Centre, Size = t.WorldRect.Size });
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, world);
        if (masked) _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
        if (field is { IsFocused: true, TextComponent: { } label }) AddCaret(field, label, world);
    }

    private void AddImage(Image image, Transform t)
    {
        var color = image.DrawColor;
        // The fill amount counts only when a fill method is set; an unfilled image is drawn
        // whatever its amount.
        if (color.A <= 0 || (image.FillMethod != FillMethod.None && image.FillAmount <= 0)) return;
        var (centre, size) = t.WorldRect;
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Image, Centre = centre, Size = size, Rotation = t.Rotation, Color = color, Sprite = image.Sprite,
            Fill = image.FillMethod, FillAmount = image.FillAmount, FillClockwise = image.FillClockwise,
            PreserveAspect = image.PreserveAspect,
        });
    }

    private void AddText(Text text, Transform t)
    {
        if (text.Value.Length == 0 || text.DrawColor.A <= 0) return;
        _commands.Add(TextCommand(text, t, DrawKind.Text));
    }

    /// <summary>
    /// Adds the caret or selection over the label. Unlike AddText it does not skip an empty label,
    /// so an empty focused field still shows its caret.
    /// </summary>
    private void AddCaret(InputField field, Text label, World world)
    {
        // The caret blinks twice a second, in real time.
        var now = world.Clock.UnscaledTime;
        // The next half-second boundary: at 3.2 s, (floor(6.4) + 1) / 2 = 3.5. It must be set
        // before the return below, or a hidden caret would announce no time to reappear. A
        // selection does not blink, so it sets no time.
        if (field.Selection.Length == 0) NextChange = Math.Min(NextChange, (Math.Floor(now * 2) + 1) / 2);
        // Odd half seconds are the hidden phase: 3.5 s gives 7, hidden, and 4.0 s gives 8, shown.
        if ((int)(now * 2) % 2 == 1 && field.Selection.Length == 0) return;
        var command = TextCommand(label, label.Transform, DrawKind.Caret);
        command.Text = label.Value;
        command.CaretIndex = field.CaretPosition;
        (command.SelectionStart, command.SelectionLength) = field.Selection;
        _commands.Add(command);
    }

    private static DrawCommand TextCommand(Text text, Transform t, DrawKind kind)
    {
        var (centre, size) = t.WorldRect;
        // Font sizes follow the vertical scale, without its sign so that a mirrored widget keeps a
        // positive size: 20 at scale -1.5 becomes 30. Text and caret share this method, so both
        // carry the same layout values.
        var scale = MathF.Abs(t.LossyScale.Y);
        return new DrawCommand
        {
            Kind = kind, Centre = centre, Size = size, Rotation = t.Rotation, Color = text.DrawColor, Text = text.Value,
            FontSize = text.FontSize * scale, Bold = text.Bold, Alignment = text.Alignment, Wrap = text.Wrap,
            ShrinkToFit = text.ShrinkToFit, MinFontSize = text.MinFontSize * scale, Shadow = text.Shadow,
        };
    }
}
