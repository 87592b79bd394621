/*
 * Checks how room links are read: case, a hyphen in the code and a trailing slash are forgiven,
 * while a wrong length, look-alike characters or anything after the code give null.
 */
using Marrowdice.Game.Rooms;

namespace Marrowdice.Game.Tests.Rooms;

public sealed class RoomLinkTests
{
    [Theory]
    [InlineData("marrowdice://room/K7PM2Q", "K7PM2Q")]
    [InlineData("MARROWDICE://Room/k7pm2q/", "K7PM2Q")]
    [InlineData("marrowdice://room/K7P-M2Q", "K7PM2Q")]
    [InlineData("marrowdice://room/K7PM2", null)]
    [InlineData("marrowdice://room/K7PM2O", null)]
    [InlineData("marrowdice://room/K7PM21", null)]
    [InlineData("marrowdice://room/K7PM2Q/more", null)]
    [InlineData("marrowdice://room/K7PM2Q?x=1", null)]
    [InlineData("marrowdice://roomK7PM2Q", null)]
    [InlineData("brindlepay://brindlelink?K7PM2Q", null)]
    public void A_room_link_names_a_code_only_when_it_is_the_rooms_scheme_and_a_code_without_look_alikes(string link, string? code)
    {
        Assert.Equal(code, RoomLink.CodeOf(link));
        Assert.Equal(link.StartsWith("marrowdice://", StringComparison.OrdinalIgnoreCase), RoomLink.IsRoomLink(link));
        if (code is not null) Assert.Equal(code, RoomLink.CodeOf(RoomLink.Of(code)));
    }
}
