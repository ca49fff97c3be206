using Chess.Core.Model;
using Data;
using Platform;

/// <summary>
/// The match's exercises: each finished game's mistakes by the human sides join the store, found in
/// the background. The harvest belongs to the host, not the scene, so a game left for the menu is
/// still harvested; the next game (in this match or a new one) stops a harvest still under way.
/// </summary>
public sealed class ExerciseHook
{
    private static readonly HostLocal<ExerciseHarvest> harvests = new();

    private static ExerciseHarvest Harvests => harvests.GetOrCreate(() =>
        new ExerciseHarvest(ExerciseStore.ForCurrentHost(), FullStrengthEngine.Shared.EvaluateAsync, log: Host.RequireCurrent().Log.Write));

    public void Harvest(GameRecord record, MatchSaver? saver, MatchEnd? end, MatchSides sides)
    {
        // The tags games.pgn gets for this game, so an exercise names its game the same way.
        var tags = saver != null && MatchPgn.TryRead(MatchSaveFile.EncodeFinished(saver.Snapshot(), end), out _, out var written, out _)
            ? written!
            : new PgnTags();
        Harvests.Start(record, tags, sides.IsHuman);
    }

    public void Stop() => harvests.Value?.Stop();
}
