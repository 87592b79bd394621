namespace Marrowdice.Engine.UI;

/// <summary>
/// A set of widgets the keyboard moves among instead of the screen's own while a tap could reach any of them:
/// Tab and the arrow keys step through them in the order given. A game sets one as the event system's group.
/// </summary>
public interface INavigationGroup
{
    IReadOnlyList<Selectable> NavigationMembers { get; }
}
