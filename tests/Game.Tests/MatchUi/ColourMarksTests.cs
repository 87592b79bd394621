/*
 * Checks the menu switch that puts a shape on each colour's pieces and squares, by reading which
 * mark pictures a running match shows. One test turns the switch on, restarts the match and turns
 * it off again. The steps must stay in order, because each starts from the preference the one
 * before it stored.
 */
using Marrowdice.Engine.Rendering;
using Marrowdice.Game.Board;
using Marrowdice.Game.Match;
using Marrowdice.Game.Tests.Match;

namespace Marrowdice.Game.Tests.MatchUi;

public class ColourMarksTests
{
    // The mark pictures shown on a colour's pieces, start square and home column squares.
    private static Sprite?[] MarksOf(MatchDriver match, int seat)
    {
        var board = match.Board;
        var pieces = match.Gm.PiecesOfSeat(seat).Select(p => p.GameObject);
        var start = board.commonPoints[BoardLayout.StartSquare(seat)].GameObject;
        // A path leaves the loop one square short of a full round, so its first LoopLength - 1
        // entries are loop squares and the home column follows them.
        var column = board.PathOf(seat).Skip(BoardLayout.LoopLength - 1).Take(BoardLayout.HomeColumnLength).Select(p => p.GameObject);
        return pieces.Append(start).Concat(column).Select(ShownMark).ToArray();
    }

    private static Sprite? ShownMark(GameObject holder)
    {
        // Inactive children are searched as well and tested afterwards, so a missing mark and a
        // switched-off one both read as null.
        var mark = holder.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(i => i.GameObject.Name == "Mark");
        return mark is not null && mark.GameObject.ActiveInHierarchy ? mark.Sprite : null;
    }

    private static readonly int[] Seats = [0, 1, 2, 3];

    /// <summary>
    /// This search does not ask for inactive objects, so a hidden star drops out of the count.
    /// </summary>
    private static int StarsShown(Engine.Hosting.HeadlessHost host) =>
        host.Find("Board")!.GetComponentsInChildren<Image>().Count(i => i.GameObject.Name == "Star");

    [Fact]
    public void The_shapes_switch_marks_each_colour_with_its_own_shape_and_is_kept_for_the_next_match()
    {
        using var match = MatchDriver.Open(GameManager.GameSceneName, 4);
        var host = match.Game.Host;
        Assert.All(Seats.Select(seat => MarksOf(match, seat)), marks => Assert.All(marks, Assert.Null));
        Assert.Equal(8, StarsShown(host));

        host.Click(host.Find("MenuButton")!);
        host.Click(host.Find("ShapesSwitch")!);
        Assert.Equal(1, match.Game.Prefs.GetInt("marks"));
        var shown = Seats.Select(seat => MarksOf(match, seat)).ToArray();
        // Ten marks a colour (four pieces, the start square, five home squares), one picture each, four pictures in all.
        Assert.All(shown, marks => Assert.Equal(10, marks.Count(m => m is not null)));
        Assert.All(shown, marks => Assert.Single(marks.Distinct()));
        // The first piece's mark can stand for its colour, as all ten were just shown to be one
        // picture.
        Assert.Equal(4, shown.Select(m => m[0]).Distinct().Count());
        // The start squares' stars make way for the marks; the other safe squares keep theirs.
        Assert.Equal(4, StarsShown(host));

        match.Ui.RestartGame();
        // Six seconds outlast the loading bar, for which MatchDriver.Open waits 5.1.
        match.Wait(6);
        Assert.All(Seats.Select(seat => MarksOf(match, seat)), marks => Assert.All(marks, m => Assert.NotNull(m)));
        host.Click(host.Find("MenuButton")!);
        Assert.True(host.Find("ShapesSwitch")!.Transform.GetChild(0).GameObject.ActiveSelf, "the switch shows the marks on");
        host.Click(host.Find("ShapesSwitch")!);
        Assert.Equal(0, match.Game.Prefs.GetInt("marks"));
        Assert.All(Seats.Select(seat => MarksOf(match, seat)), marks => Assert.All(marks, Assert.Null));
    }
}
