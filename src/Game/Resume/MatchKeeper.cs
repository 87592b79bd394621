using Marrowdice.Game.Match;

namespace Marrowdice.Game.Resume;

/// <summary>
/// Keeps an offline match as it goes, so that closing the window (or the machine going down) takes it back no further
/// than the last roll that opened with every piece at rest: whenever a seat's roll opens the match is saved, in the
/// frame after (once the seat panels of the first turn are filled); when the match ends its save is removed.
/// </summary>
public sealed class MatchKeeper : Behaviour
{
    private bool _due;

    /// <summary>The match is left from its menu, which ends it: its save is removed and nothing more of it is kept.</summary>
    public static void Leave()
    {
        if (GameManager.gm.IsAlive() && GameManager.gm.GetComponent<MatchKeeper>() is { } keeper) keeper.Enabled = false;
        SavedMatches.Discard();
    }

    protected override void OnEnable()
    {
        MatchEvents.RollOpened += Opened;
        MatchEvents.Ended += Ended;
    }

    protected override void OnDisable()
    {
        _due = false;
        MatchEvents.RollOpened -= Opened;
        MatchEvents.Ended -= Ended;
    }

    protected override void Update()
    {
        if (!_due) return;
        _due = false;
        if (GameManager.gm.IsAlive() && GameManager.gm.Snapshot() is { } match) SavedMatches.Save(match);
    }

    private void Opened(int seat) => _due = true;

    private void Ended()
    {
        _due = false;
        SavedMatches.Discard();
    }
}
