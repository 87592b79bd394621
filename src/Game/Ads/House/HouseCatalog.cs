/*
 * Holds the two lists of promotions that HouseAdNetwork draws from. The network picks with a
 * running counter modulo the list's count, so list order is serving order, it starts over after
 * the last entry, and a list must not be empty when an ad is loaded from it. Default builds the
 * game's own lists, whose pictures are functions called only when a creative is loaded.
 */
using Marrowdice.Game.Art;

namespace Marrowdice.Game.Ads.House;

/// <summary>The promotions the house network serves, full-window ones and banner ones, shown in turn.</summary>
public sealed record HouseCatalog(IReadOnlyList<HouseCreative> Fullscreen, IReadOnlyList<HouseCreative> Banners)
{
    /// <summary>The game's own modes, each linking to the store page with the promotion's name.</summary>
    public static HouseCatalog Default()
    {
        // Read once here: a catalogue already built keeps its addresses if the setting changes
        // later.
        var store = GameSettings.Get(GameSettings.StorePage);
        // The id goes into the address unescaped, so it must hold only characters valid in a
        // query.
        string Link(string id) => $"{store}?promo={id}";
        // No entry sets PictureUrl, so LoadPicture calls the picture function and downloads
        // nothing. RivalsWaiting replaces the fixed line through LineFor: 3 seats give "Two clever
        // rivals".
        return new HouseCatalog(
            [
                new("pass-and-play", "Pass & Play", "Two to four friends, one screen, endless rivalry.", "PLAY NOW",
                    Link("pass-and-play"), () => PromoPictures.PassAndPlay),
                new("versus-computer", "Beat the Computer", "Clever rivals are waiting. Roll the dice!", "CHALLENGE",
                    Link("versus-computer"), () => PromoPictures.VersusComputer, LineBySeats: RivalsWaiting),
                new("tournaments", "Lobby Tournaments", "Timed matches, bigger prizes. Take a seat in the lobby.", "JOIN NOW",
                    Link("tournaments"), () => PromoPictures.Tournament),
                new("classic-board", "The Classic Board", "Roll a six, race home and capture your rivals.", "PLAY NOW",
                    Link("classic-board"), () => PromoPictures.ClassicBoard),
            ],
            [
                new("banner-friends", "Play with friends", "Pass & Play: up to four on one screen", "PLAY",
                    Link("banner-friends"), () => PromoPictures.PawnIcon),
                new("banner-tournaments", "Lobby tournaments", "Timed matches with prizes", "JOIN",
                    Link("banner-tournaments"), () => PromoPictures.DiceIcon),
            ]);
    }

    // The computer plays every seat but the player's.
    private static string RivalsWaiting(int seats) => seats switch
    {
        <= 2 => "A clever rival is waiting. Roll the dice!",
        3 => "Two clever rivals are waiting. Roll the dice!",
        _ => "Three clever rivals are waiting. Roll the dice!",
    };
}
