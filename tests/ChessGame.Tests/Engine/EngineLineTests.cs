/*
 * Checks the text side of engine analysis without starting an engine. UCI info strings go through
 * SearchInfo.TryParse, EngineLine.From turns the parsed moves into SAN from a GameRecord's
 * position, and FormatEval writes the score. EngineResources is checked as plain functions of
 * cores and memory.
 */
using Chess.Core.Model;

public class EngineLineTests
{
    [Theory]
    [InlineData(35, null, "+0.35")]
    [InlineData(-120, null, "\u22121.20")]
    [InlineData(0, null, "0.00")]
    [InlineData(1234, null, "+12.34")]
    [InlineData(-5, null, "\u22120.05")]
    [InlineData(null, 3, "#3")]
    [InlineData(null, -2, "#\u22122")]
    public void EvaluationsReadAsPlayersWriteThem(int? centipawns, int? mate, string expected) =>
        Assert.Equal(expected, EngineLine.FormatEval(centipawns, mate));

    [Fact]
    public void InfoLinesGiveRankDepthScoreSpeedAndMoves()
    {
        Assert.True(SearchInfo.TryParse("info depth 18 seldepth 25 multipv 2 score cp -31 nodes 9000 nps 1250000 hashfull 80 tbhits 0 time 7 pv e7e5 g1f3", out var info));
        Assert.Equal((2, 18, (int?)-31, (int?)null, 1250000L), (info.Rank, info.Depth, info.Centipawns, info.MateIn, info.NodesPerSecond));
        Assert.Equal(["e7e5", "g1f3"], info.Moves);
        // With no multipv field the rank falls back to 1, and a mate score fills MateIn, sign
        // kept.
        Assert.True(SearchInfo.TryParse("info depth 9 score mate -3 pv h7h6", out var mate));
        Assert.Equal((1, (int?)-3), (mate.Rank, mate.MateIn));

        // Bounds, currmove reports, strings and lines without moves make no line.
        foreach (var line in new[]
        {
            "info depth 20 multipv 1 score cp 40 lowerbound nodes 1 pv e2e4",
            "info depth 20 currmove e2e4 currmovenumber 1",
            "info string NNUE evaluation using nn-ad9b42354671.nnue enabled",
            "info depth 3 score cp 12 nodes 400",
            "info depth 3 multipv 0 score cp 12 pv e2e4",
            "bestmove e2e4",
        })
        {
            Assert.False(SearchInfo.TryParse(line, out _), line);
        }
    }

    [Fact]
    public void LinesAreTurnedToWhitesSideAndWrittenInSanWithMoveNumbers()
    {
        Assert.True(GameRecord.TryFromFen("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", out var afterE4, out _));
        Assert.True(SearchInfo.TryParse("info depth 12 score cp 25 nps 10 pv c7c5 g1f3 d7d6", out var info));
        var line = EngineLine.From(info, afterE4)!;
        // The parsed score is the mover's, here Black's, so +25 turns into -25 for White.
        Assert.Equal(-25, line.Centipawns);
        Assert.Equal("\u22120.25", line.EvalText);
        // Black moves first, hence the "1…"; White's Nf3 opens move 2, and d6 shares that number.
        Assert.Equal("1… c5 2. Nf3 d6", line.SanText);
        Assert.False(line.Cut);

        // A move our rules refuse ends the line there; a refused first move leaves no line.
        Assert.True(SearchInfo.TryParse("info depth 12 score cp 25 pv e7e5 g1f3 e8e6 b1c3", out var broken));
        // The king cannot go from e8 to e6, so two moves stay and b1c3 behind it is dropped too.
        var cut = EngineLine.From(broken, afterE4)!;
        Assert.Equal(["e5", "Nf3"], cut.SanMoves);
        Assert.True(cut.Cut);
        Assert.True(SearchInfo.TryParse("info depth 12 score cp 25 pv e2e4 e7e5", out var wrongSide));
        // White's e2e4 is already played and Black is to move, so not even the first move fits.
        Assert.Null(EngineLine.From(wrongSide, afterE4));
    }

    [Theory]
    [InlineData(15, 24000, 4, 64)]
    [InlineData(4, 8192, 2, 64)]
    [InlineData(2, 2048, 1, 64)]
    [InlineData(2, 512, 1, 32)]
    [InlineData(1, 300, 1, 16)]
    public void DefaultsLeaveTheMachineRoom(int cores, long memory, int threads, int hash) =>
        Assert.Equal(new EngineResources(threads, hash), EngineResources.For(cores, memory));

    [Fact]
    public void ChoicesFollowTheMachine()
    {
        Assert.Equal([1, 2, 3, 4], EngineResources.ThreadChoices(4));
        // Fifteen is none of the regular steps, so the core count itself closes the list.
        Assert.Equal([1, 2, 3, 4, 6, 8, 12, 15], EngineResources.ThreadChoices(15));
        Assert.Equal([1], EngineResources.ThreadChoices(1));
        Assert.Equal([16, 32, 64, 128, 256, 512, 1024], EngineResources.HashChoices(4096));
        // A quarter of 32 would be 8, yet 16 stays, so there is still something to choose.
        Assert.Equal([16], EngineResources.HashChoices(32));
    }
}
