using Marrowdice.Game.Art;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.MatchUi;

/// <summary>The match clock turns red for its last half minute.</summary>
public sealed class ClockColour : Behaviour
{
    public const float LastSeconds = 30;

    public Text? label;

    protected override void Update()
    {
        if (label.IsAlive() && GameManager.gm.IsAlive()) label.Color = GameManager.gm.gameTimer <= LastSeconds ? Palette.Red.Shade(0.35f) : Palette.OnDark;
    }
}
