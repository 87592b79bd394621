/*
 * Checks that a raised link replaces the launch link as the latest one and reaches the handlers
 * attached at that moment.
 */
using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Tests.Platform;

public class DesktopLinksTests
{
    [Fact]
    public void A_link_that_reaches_the_app_is_raised_and_becomes_the_latest_link()
    {
        var links = new DesktopLinks("brindlepay://brindlelink?launch");
        var raised = new List<string>();
        Assert.Equal("brindlepay://brindlelink?launch", links.LaunchUrl);

        // No handler is attached yet, and this link is not held back for one.
        links.Raise("brindlepay://brindlelink?later");
        links.Activated += raised.Add;
        links.Raise("brindlepay://brindlelink?last");

        Assert.Equal(["brindlepay://brindlelink?last"], raised);
        Assert.Equal("brindlepay://brindlelink?last", links.LaunchUrl);
    }
}
