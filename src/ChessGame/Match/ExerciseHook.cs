using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// The match's exercises: each finished game's mistakes by the human sides join the store, found in
/// the background. The harvest belongs to the host, not the scene, so a game left for the menu is
/// still harvested; the next game (in this match or a new one) stops a harvest still under way, and
/// the game's one analysis pass with it.
/// </summary>
public sealed class ExerciseHook
{
    private static readonly HostLocal<ExerciseHarvest> harvests = new();

    private static ExerciseHarvest Harvests => harvests.GetOrCreate(() =>
        new ExerciseHarvest(ExerciseStore.ForCurrentHost(), FinishedGameAnalysis.Shared, log: Host.RequireCurrent().Log.Write));

    public void Harvest(GameRecord record, MatchSaver? saver, MatchEnd? end, MatchSides sides)
    {
        // A game only looked at (a file's, the player's own opened again) is nobody's practice.
        if (saver?.Manager.ViewingOpenedGame == true)
        {
            Log.Info("Exercises: a game only looked at is not harvested");
            return;
        }
        // The tags games.pgn gets for this game, so an exercise names its game the same way.
        var tags = saver != null && MatchPgn.TryRead(MatchSaveFile.EncodeFinished(saver.Snapshot(), end), out _, out var written, out _)
            ? written!
            : new PgnTags();
        Harvests.Start(record, tags, sides.IsHuman);
    }

    // The analysis pass goes too, whether the harvest or the player began it.
    public void Stop()
    {
        harvests.Value?.Stop();
        FinishedGameAnalysis.SharedIfMade?.Stop();
    }
}
