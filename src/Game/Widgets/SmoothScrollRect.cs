namespace Marrowdice.Game.Widgets;

/// <summary>A scroll view whose wheel and trackpad scrolling glides to the new position instead of jumping.</summary>
public sealed class SmoothScrollRect : ScrollRect
{
    private Tween? _glide;

    /// <summary>Whether the wheel glides (true) or jumps as in a plain scroll view.</summary>
    public bool SmoothScrolling { get; set; } = true;

    /// <summary>Length of one glide, seconds.</summary>
    public float SmoothScrollTime { get; set; } = 0.08f;

    public override void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled) return;
        if (!SmoothScrolling)
        {
            base.OnScroll(data);
            return;
        }
        var from = NormalizedPosition;
        // A glide still running lands first, so the new notch counts from where that one was going.
        _glide?.Kill(complete: true);
        base.OnScroll(data);
        var to = NormalizedPosition;
        NormalizedPosition = from;
        _glide = GameObject.TweenFloat(() => 0, t => NormalizedPosition = Vector2.Lerp(from, to, t), 1, SmoothScrollTime)
            .SetEase(Ease.OutCirc)
            .SetUpdate(unscaledTime: true);
    }
}
