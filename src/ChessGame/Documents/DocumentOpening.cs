using Chess.Core.Model;
using Data;
using Platform;

// A game the player opened (a file's, a pasted one) waiting for the match scene that shows it.
public static class DocumentOpening
{
    private sealed class Request
    {
        public PgnTree? Tree;
        public GameRecord? Record;
        public string? FileName;
        // The half-move shown in review once it has opened; null: where it stands.
        public int? ReviewPly;
        // A set-up position to play from, the player's own game (the editor's).
        public string? Fen;
        public bool VsComputer;
        // The analysis board opens on it at once.
        public bool Analyse;
    }

    public static void AskPosition(string fen, bool vsComputer) => requested.Value = new Request { Fen = fen, VsComputer = vsComputer };

    private static readonly HostLocal<Request> requested = new();

    // fileName: the file the game came from, for the window's title (null for a pasted game).
    public static void Ask(PgnGame game, string? fileName = null) => Ask(game.Tree, game.Record, fileName);

    // The game at the position `record` holds (a part of the tree's main line), its tree kept.
    public static void Ask(PgnTree tree, GameRecord record, string? fileName, bool analyse = false) =>
        requested.Value = new Request { Tree = tree, Record = record, FileName = fileName, Analyse = analyse };

    // The whole game, shown in review after `ply` half-moves.
    public static void AskAt(PgnGame game, int ply, string? fileName) =>
        requested.Value = new Request { Tree = game.Tree, Record = game.Record, FileName = fileName, ReviewPly = ply };

    // The set-up of the match that shows the requested game, for two players; null when none waits.
    public static GameSceneBuilder.Setup? Take(GameData settings)
    {
        var request = requested.Value;
        requested.Value = null;
        if (request == null) return null;
        if (request.Fen != null)
        {
            return new GameSceneBuilder.Setup
            {
                GameData = new GameData
                {
                    WhitePlayer = PlayerType.Human,
                    BlackPlayer = request.VsComputer ? PlayerType.Computer : PlayerType.Human,
                    ComputerStrength = settings.ComputerStrength,
                    TimeLimitSeconds = settings.TimeLimitSeconds,
                },
                StartFen = request.Fen,
            };
        }
        return new GameSceneBuilder.Setup
        {
            GameData = new GameData
            {
                WhitePlayer = PlayerType.Human,
                BlackPlayer = PlayerType.Human,
                ComputerStrength = settings.ComputerStrength,
                TimeLimitSeconds = settings.TimeLimitSeconds,
            },
            OpeningGame = request.Record,
            OpeningTree = request.Tree,
            OpeningFileName = request.FileName,
            OpeningReviewPly = request.ReviewPly,
            OpenAnalysis = request.Analyse,
        };
    }
}
