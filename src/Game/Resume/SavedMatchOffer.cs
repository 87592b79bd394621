using Marrowdice.Game.Ads;
using Marrowdice.Game.MatchUi;
using Marrowdice.Rules;

namespace Marrowdice.Game.Resume;

/// <summary>
/// The offline home's question when a match was left by closing the window: "Continue your match?", to take it up
/// where it stood or to discard it. A saved match that could not be read is set aside, and the panel says so instead.
/// </summary>
public sealed class SavedMatchOffer : Behaviour
{
    public GameObject? panel;
    public Text? title;
    public Text? detail;
    public GameObject? continueButton;
    public GameObject? discardButton;
    public GameObject? okButton;

    private SavedMatch? _match;

    /// <summary>Looks for a kept match and asks about it, or tells that it could not be read.</summary>
    public void Check()
    {
        var (match, unreadable) = SavedMatches.Read();
        _match = match;
        if (match is null && !unreadable) return;
        if (title is not null) title.Value = match is null ? "Your saved match could not be read" : "Continue your match?";
        if (detail is not null) detail.Value = match is null ? "It has been set aside. Start a new match whenever you like." : Describe(match);
        continueButton?.SetActive(match is not null);
        discardButton?.SetActive(match is not null);
        okButton?.SetActive(match is null);
        panel?.SetActive(true);
    }

    /// <summary>Takes the saved match up where it stood, behind the interstitial a match start has.</summary>
    public void Continue()
    {
        SoundManager.Instance.ClickSoundPlay();
        panel?.SetActive(false);
        if (_match is null) return;
        var scene = SavedMatches.Continue(_match);
        AdManager.Instance.showInterstitialAd(() => SceneManager.LoadScene(scene));
    }

    /// <summary>Forgets the saved match.</summary>
    public void Discard()
    {
        SoundManager.Instance.ClickSoundPlay();
        _match = null;
        SavedMatches.Discard();
        panel?.SetActive(false);
    }

    /// <summary>Closes the notice of a match that could not be read.</summary>
    public void Close()
    {
        SoundManager.Instance.ClickSoundPlay();
        panel?.SetActive(false);
    }

    // "Against the computer, 3 players", and on a line of its own "Ravi (Green) to roll".
    private static string Describe(SavedMatch match)
    {
        var kind = match.Kind == MatchKind.Computer ? "Against the computer" : "Pass and play";
        var onTurn = match.Players.First(p => p.Seat == match.SeatOnTurn);
        var who = onTurn.Name.Length > 0 ? $"{onTurn.Name} ({onTurn.Colour})" : onTurn.Colour.ToString();
        return $"{kind}, {match.Seats} players\n{who} to roll";
    }
}
