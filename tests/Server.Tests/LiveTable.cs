namespace Marrowdice.Server.Tests;

/// <summary>
/// Several scripted players at one table, on one service clock: whoever may act acts (when the test lets them), and
/// when nobody does the clock moves on to the match's next moment.
/// </summary>
public static class LiveTable
{
    /// <param name="present">Whether a player acts at this moment; everyone unless told.</param>
    /// <param name="stop">Stops the play before the end when it says so.</param>
    public static async Task PlayAsync(IReadOnlyList<LiveScript> players, Func<LiveScript, bool>? present = null, Func<bool>? stop = null)
    {
        foreach (var player in players) await player.StateAsync();
        var service = players[0];
        if (service.Last.Data!["serverTime"]!.GetValue<long>() < service.StartsAt) service.AdvanceSeconds((service.StartsAt - service.Last.Data!["serverTime"]!.GetValue<long>()) / 1000.0);
        for (var step = 0; step < 40_000; step++)
        {
            foreach (var player in players) await player.StateAsync();
            if (players[0].Over || stop?.Invoke() == true) return;
            var mover = players.FirstOrDefault(p => p.YourTurn && (present?.Invoke(p) ?? true));
            if (mover is null) players[0].Wait();
            else if (mover.Movable.Length > 0) await mover.MoveAsync(mover.Movable[0]);
            else await mover.RollAsync();
        }
        Assert.True(players[0].Over, "the match ended");
    }
}
