using System.Numerics;

namespace Marrowdice.Engine.UI;

/// <summary>
/// A view onto a larger content that the pointer drags and the wheel scrolls, with inertia, kept within the content.
/// Normalised position: 0 shows the left or bottom edge, 1 the right or top edge.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;
    private Vector2 _lastContent;
    private Scrollbar? _horizontalScrollbar;

    /// <summary>The content that moves; its children are what is scrolled.</summary>
    public Transform? Content { get; set; }

    /// <summary>The visible area (this object when not set).</summary>
    public Transform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Listeners of every change of the position.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>A scrollbar that shows and drives the horizontal position.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            _horizontalScrollbar?.OnValueChanged.RemoveListener(ScrollbarMoved);
            _horizontalScrollbar = value;
            _horizontalScrollbar?.OnValueChanged.AddListener(ScrollbarMoved);
        }
    }

    /// <summary>The position as fractions of the scrollable range.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => ToNormalized(ContentPosition.X, Slack.X);
        set => SetContent(new Vector2(FromNormalized(value, Slack.X), ContentPosition.Y));
    }

    public float VerticalNormalizedPosition
    {
        get => ToNormalized(ContentPosition.Y, Slack.Y);
        set => SetContent(new Vector2(ContentPosition.X, FromNormalized(value, Slack.Y)));
    }

    /// <summary>True while a drag is in progress.</summary>
    public bool IsDragging => _dragging;

    private Transform View => Viewport ?? Transform;

    private Vector2 ContentPosition => Content?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>How far the content reaches past the view on each axis.</summary>
    private Vector2 Slack => Content is null ? Vector2.Zero : Vector2.Max(Vector2.Zero, Content.Size - View.Size);

    public virtual void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        _dragging = true;
        Velocity = Vector2.Zero;
        // The content follows the pointer from the press, so the distance that made this a drag is not lost.
        _pointerStart = ToLocal(data.PressPosition);
        _contentStart = ContentPosition;
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content is null) return;
        var offset = ToLocal(data.Position) - _pointerStart;
        SetContent(_contentStart + new Vector2(Horizontal ? offset.X : 0, Vertical ? offset.Y : 0));
    }

    public virtual void OnEndDrag(PointerEventData data) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var delta = data.ScrollDelta * ScrollSensitivity;
        // The wheel scrolls vertically; a horizontal-only view takes it sideways.
        var move = Vertical ? new Vector2(0, -delta.Y) : new Vector2(delta.Y, 0);
        SetContent(ContentPosition + move);
    }

    /// <summary>Stops any movement.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    protected override void Update()
    {
        if (Content is null) return;
        var dt = Time.UnscaledDeltaTime;
        var position = ContentPosition;
        if (_dragging && dt > 0)
        {
            var instant = (position - _lastContent) / dt;
            Velocity = Vector2.Lerp(Velocity, instant, Math.Clamp(dt * 10, 0, 1));
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1) Velocity = Vector2.Zero;
            SetContent(position + Velocity * dt);
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
        _lastContent = ContentPosition;
        _horizontalScrollbar?.SetValueWithoutNotify(HorizontalNormalizedPosition);
    }

    /// <summary>Places the content, kept within the scrollable range.</summary>
    protected void SetContent(Vector2 position)
    {
        if (Content is null) return;
        var half = Slack / 2;
        var clamped = new Vector2(Math.Clamp(position.X, -half.X, half.X), Math.Clamp(position.Y, -half.Y, half.Y));
        if (Content.Size.X <= View.Size.X) clamped.X = position.X;
        if (Content.Size.Y <= View.Size.Y) clamped.Y = position.Y;
        if (clamped == ContentPosition) return;
        Content.AnchoredPosition = clamped;
        // The bar shows the new position at once, for whoever reads it later in this frame.
        _horizontalScrollbar?.SetValueWithoutNotify(HorizontalNormalizedPosition);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private static float ToNormalized(float position, float slack) => slack <= 0 ? 0 : Math.Clamp(0.5f - position / slack, 0, 1);

    private static float FromNormalized(float n, float slack) => slack <= 0 ? 0 : (0.5f - n) * slack;

    private Vector2 ToLocal(Vector2 canvasPoint)
    {
        var local = View.InverseTransformPoint(new Vector3(canvasPoint, 0));
        return new Vector2(local.X, local.Y);
    }

    private void ScrollbarMoved(float value)
    {
        if (!_dragging) HorizontalNormalizedPosition = value;
    }
}
