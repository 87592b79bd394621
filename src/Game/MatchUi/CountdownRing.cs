using Marrowdice.Game.Art;

namespace Marrowdice.Game.MatchUi;

/// <summary>Colours a turn's countdown ring by the time it has left: green, then orange, then red for the last seconds.</summary>
public sealed class CountdownRing : Behaviour
{
    public Image? ring;

    protected override void Update()
    {
        if (!ring.IsAlive()) return;
        var left = ring.FillAmount;
        ring.Color = left > 0.5f ? Palette.Go : left > 0.25f ? Palette.Accent : Palette.Red;
    }
}
