/*
 * Checks the avatar pictures by their pixels, and that an index outside the set still leads to one
 * of them.
 */
using Marrowdice.Game.Art;

namespace Marrowdice.Game.Tests.Art;

public class AvatarTests
{
    [Fact]
    public void Avatars_are_round_pictures_of_one_size_and_all_differ()
    {
        var all = Avatars.All;

        Assert.True(all.Count >= 6);
        Assert.All(all, a => Assert.Equal((Avatars.Size, Avatars.Size), (a.Width, a.Height)));
        Assert.All(all, a =>
        {
            // Round means clear near the corner and solid in the middle.
            Assert.Equal(0f, a.Pixels[2, 2].A);
            Assert.Equal(1f, a.Pixels[Avatars.Size / 2, Avatars.Size / 2].A);
        });
        // Distinct would compare the hash arrays by reference, hence the text form.
        Assert.Equal(all.Count, all.Select(a => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(a.Pixels.Rgba))).Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_stored_index_out_of_range_still_gives_a_picture(int index) => Assert.Contains(Avatars.At(index), Avatars.All);
}
