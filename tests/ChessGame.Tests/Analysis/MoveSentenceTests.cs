using Chess.Core.Model;
using Chess.Stockfish.Glue;
using static ChessGame.Tests.PlayedGames;

namespace ChessGame.Tests.Analysis;

// What went wrong with each marked move, said from the real engine's line, in both languages, and
// carried by the PGN as the move's comment for other programs.
public sealed class MoveSentenceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sentences-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    // 2... Qh4?? puts the queen where the knight takes it for nothing.
    [InlineData("e2e4 e7e5 g1f3 d8h4 f3h4", 4, "Leaves the queen on h4 undefended", "Lässt die Dame auf h4 ungedeckt")]
    // 2... Nxe4?? takes a pawn the knight on c3 guards.
    [InlineData("e2e4 g8f6 b1c3 f6e4 c3e4", 4, "Trades the knight for a pawn", "Tauscht den Springer gegen einen Bauern")]
    // 3... Nf6?? allows the scholar's mate, and 4. Qf3?? passes it by.
    [InlineData("e2e4 e7e5 f1c4 b8c6 d1h5 g8f6 h5f3", 6, "Allows mate in 1", "Erlaubt Matt in 1")]
    [InlineData("e2e4 e7e5 f1c4 b8c6 d1h5 g8f6 h5f3", 7, "Misses Qxf7#", "Übersieht Dxf7#")]
    public async Task A_known_blunder_is_said_in_either_language_and_pgn_extract_reads_it_after_the_glyph(string moves, int ply, string english, string german)
    {
        var record = Played(moves);
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var analysis = new GameAnalysis(record);
        await analysis.RunAsync(engine.EvaluateAsync, CancellationToken.None);
        Assert.True(analysis.Complete);

        Assert.Equal(MoveJudgement.Blunder, analysis.JudgementOf(ply));
        Assert.Equal(english, analysis.SentenceOf(ply, "en"));
        Assert.Equal(german, analysis.SentenceOf(ply, "de"));
        // Only marked moves are said anything.
        foreach (var other in Enumerable.Range(1, record.Moves.Count).Where(p => analysis.JudgementOf(p) == MoveJudgement.None))
        {
            Assert.Null(analysis.SentenceOf(other, "en"));
        }

        // A comment the player had on the move stays, before the analysis's.
        record.AddComment(ply, "my own idea");
        analysis.WriteInto(record, "de");
        Assert.Equal(["my own idea", "[%eval " + analysis.EvalAt(ply)!.Value.PgnValue + "]", german + "."], record.CommentsAfter(ply));
        var file = Path.Combine(folder, "analysed.pgn");
        File.WriteAllText(file, Pgn.Write(record, new PgnTags()));
        var (output, errors) = PgnExtractTool.Run("-s", "-w1000", file);
        Assert.Equal("", errors);
        var san = record.Moves[ply - 1].San;
        var number = (ply + 1) / 2 + (ply % 2 == 1 ? ". " : "... ");
        // pgn-extract writes each comment back, set off by spaces, after the move's glyph.
        Assert.Contains($"{number}{san} $4 {{ my own idea }} {{ [%eval {analysis.EvalAt(ply)!.Value.PgnValue}] }} {{ {german}. }}", output);
    }

    [Fact]
    public async Task An_opened_games_text_takes_the_analysis_and_keeps_its_variations_comments_and_other_glyphs()
    {
        // The file calls 3... Nf6 good ($1) and unclear ($13), with a comment and a variation of its own.
        var text = "[Event \"?\"]\n[Result \"*\"]\n\n1. e4 e5 2. Bc4 Nc6 3. Qh5 Nf6 $1 $13 {Develops.} (3... g6 4. Qf3) 4. Qf3 *\n";
        var game = Assert.Single(Pgn.Read(text));
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var analysis = new GameAnalysis(game.Record);
        await analysis.RunAsync(engine.EvaluateAsync, CancellationToken.None);

        analysis.WriteInto(game.Tree.MainLine, "en");
        analysis.WriteInto(game.Tree.MainLine, "en");
        var written = Pgn.Write(game.Tree).Replace('\n', ' ');
        var nf6 = analysis.EvalAt(6)!.Value.PgnValue;
        Assert.Contains($"3... Nf6 $4 $13 {{Develops.}} {{[%eval {nf6}]}} {{Allows mate in 1.}} (3... g6 4. Qf3)", written);
        Assert.Contains("4. Qf3 $4 {[%eval " + analysis.EvalAt(7)!.Value.PgnValue + "]} {Misses Qxf7#.}", written);
    }

    [Fact]
    public async Task A_marked_move_whose_reply_came_without_a_line_gets_it_from_the_engine_once_more()
    {
        var record = Played("e2e4 e7e5 g1f3 d8h4 f3h4");
        using var engine = new FullStrengthEngine(new EngineGlueSettings());
        var asked = new List<string>();
        var analysis = new GameAnalysis(record);
        await analysis.RunAsync(async (fen, depth, limit, token) =>
        {
            asked.Add(fen);
            var eval = await engine.EvaluateAsync(fen, depth, limit, token);
            // The first answers come without lines, as from an engine that sends none.
            return asked.Count <= record.Moves.Count + 1 && eval is { } known ? known with { Line = [] } : eval;
        }, CancellationToken.None);

        var marked = Enumerable.Range(1, record.Moves.Count).Where(ply => analysis.JudgementOf(ply) != MoveJudgement.None).ToList();
        Assert.Contains(4, marked);
        // Each position once, and the positions after the marked moves once more for their lines.
        Assert.Equal(record.Moves.Count + 1 + marked.Count, asked.Count);
        Assert.Equal("f3h4", analysis.EvalAt(4)!.Value.Moves[0]);
        Assert.Equal("Leaves the queen on h4 undefended", analysis.SentenceOf(4, "en"));
        Assert.Empty(analysis.EvalAt(1)!.Value.Moves);
    }
}
