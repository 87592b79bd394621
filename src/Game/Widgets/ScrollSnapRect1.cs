namespace Marrowdice.Game.Widgets;

/// <summary>A second paged scroll view component, with the same fields and behaviour as <see cref="ScrollSnapRect"/>.</summary>
public sealed class ScrollSnapRect1 : ScrollSnapRect
{
}
