using Chess.Core.Model;
using Data;
using Platform;

// The match's exercises: each finished game's mistakes by the human sides join the store, found in
// the background; the next game stops a search still under way.
public partial class GameManager
{
    private ExerciseHarvest? exerciseHarvest;

    private void HarvestExercises()
    {
        exerciseHarvest ??= new ExerciseHarvest(ExerciseStore.ForCurrentHost(), FullStrengthEngine.Shared.EvaluateAsync, log: Host.RequireCurrent().Log.Write);
        // The tags games.pgn gets for this game, so an exercise names its game the same way.
        var tags = matchSaver != null && MatchPgn.TryRead(MatchSaveFile.EncodeFinished(matchSaver.Snapshot(), End), out _, out var written, out _)
            ? written!
            : new PgnTags();
        exerciseHarvest.Start(boardManager.Record, tags, color => GetPlayerType(color) == PlayerType.Human);
    }

    private void StopHarvest() => exerciseHarvest?.Stop();
}
