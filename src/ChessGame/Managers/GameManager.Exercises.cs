using Chess.Core.Model;
using Data;
using Platform;

// The match's exercises: each finished game's mistakes by the human sides join the store, found in
// the background. The harvest belongs to the host, not the scene, so a game left for the menu is
// still harvested; the next game (in this match or a new one) stops a harvest still under way.
public partial class GameManager
{
    private static readonly HostLocal<ExerciseHarvest> harvests = new();

    private static ExerciseHarvest Harvest => harvests.GetOrCreate(() =>
        new ExerciseHarvest(ExerciseStore.ForCurrentHost(), FinishedGameAnalysis.Shared, log: Host.RequireCurrent().Log.Write));

    private void HarvestExercises()
    {
        // The tags games.pgn gets for this game, so an exercise names its game the same way.
        var tags = matchSaver != null && MatchPgn.TryRead(MatchSaveFile.EncodeFinished(matchSaver.Snapshot(), End), out _, out var written, out _)
            ? written!
            : new PgnTags();
        Harvest.Start(boardManager.Record, tags, color => GetPlayerType(color) == PlayerType.Human);
    }

    // The analysis pass goes too, whether the harvest or the player began it.
    private static void StopHarvest()
    {
        harvests.Value?.Stop();
        FinishedGameAnalysis.SharedIfMade?.Stop();
    }
}
