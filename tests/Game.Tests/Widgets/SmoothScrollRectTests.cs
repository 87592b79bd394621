/*
 * Checks how a scroll view answers the mouse wheel, with a gradual glide or with an immediate
 * jump. Open builds a game with one tall list and hands back both, and each test disposes of the
 * game itself. The tests read the content's position right after a notch and again once
 * SmoothScrollTime has passed.
 */
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.Widgets;

namespace Marrowdice.Game.Tests.Widgets;

public class SmoothScrollRectTests
{
    // A column 600 high on a content 2000 high, resting in the middle.
    private static (GameHost Game, SmoothScrollRect View) Open()
    {
        SmoothScrollRect? view = null;
        var game = new GameHost(extraScenes: r => r.Add("List", () =>
        {
            view = ScrollViews.View<SmoothScrollRect>(Ui.Canvas().Transform, "List", Vector2.Zero, new(300, 600), horizontal: false);
            view.Content!.Size = new(300, 2000);
        }));
        // Opening the scene runs the lambda above, which assigns the view; before this call it is
        // still null.
        game.Open("List");
        return (game, view!);
    }

    /// <summary>
    /// With smoothing the content has not moved right after the notch; without it the whole
    /// ScrollSensitivity is covered at once. The row with a time scale of 0 must still arrive, so
    /// the glide cannot depend on scaled time.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_wheel_notch_glides_on_unscaled_time_or_jumps_when_smoothing_is_off(bool smooth, float timeScale)
    {
        var (game, view) = Open();
        using var _ = game;
        view.SmoothScrolling = smooth;
        Time.TimeScale = timeScale;

        game.Host.Wheel(Vector2.Zero, -1);
        var atOnce = view.Content!.AnchoredPosition.Y;
        game.Host.Advance(view.SmoothScrollTime);

        Assert.Equal(smooth ? 0 : view.ScrollSensitivity, atOnce, 3);
        Assert.Equal(view.ScrollSensitivity, view.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_second_notch_during_a_glide_counts_from_the_first_target_without_a_jump()
    {
        var (game, view) = Open();
        using var _ = game;

        game.Host.Wheel(Vector2.Zero, -1);
        game.Host.Advance(0.03);
        var underWay = view.Content!.AnchoredPosition.Y;
        game.Host.Wheel(Vector2.Zero, -1);
        var afterSecond = view.Content.AnchoredPosition.Y;
        game.Host.Advance(view.SmoothScrollTime);

        // The first glide must be caught part way, or the second notch would not interrupt
        // anything. The end is twice the sensitivity, not the interrupted position plus one notch.
        Assert.InRange(underWay, 1, view.ScrollSensitivity - 1);
        Assert.Equal(underWay, afterSecond, 3);
        Assert.Equal(2 * view.ScrollSensitivity, view.Content.AnchoredPosition.Y, 3);
    }
}
