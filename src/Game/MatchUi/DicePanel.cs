namespace Marrowdice.Game.MatchUi;

/// <summary>The menu's dice panel: its bars follow the counts every frame while it shows, as the match plays on under it.</summary>
public sealed class DicePanel : Behaviour
{
    public Action? refresh;

    protected override void OnEnable() => refresh?.Invoke();

    protected override void Update() => refresh?.Invoke();
}
