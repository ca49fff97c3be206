using Chess.Core.Model;
using Data;
using Platform;

// What the window is called: the game's name, and in a match who is to move and against what level, or
// how it ended; a match of an opened file is named after the file first, as document windows are.
public static class WindowTitles
{
    public const string GAME = "Chess";
    private const string DASH = " — ", DOT = " · ";

    public static string Match(string? fileName, string toMove, string? level, string? ending)
    {
        var state = ending ?? (level == null ? toMove : toMove + DOT + level);
        return fileName != null ? fileName + DASH + GAME : GAME + DASH + state;
    }

    // The end as the title says it: the result, then the reason ("1-0 Checkmate").
    public static string Ending(MatchEnd end) => MatchPgn.Result(end) + " " + Localization.GetText(EndTerm(end.Type));

    public static string ToMove(PieceColor color) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText("title_to_move"),
            Localization.GetText(color == PieceColor.White ? "label_white" : "label_black"));

    // The icon files beside the program (scripts/make-icons.sh puts them there), small to large.
    public static IReadOnlyList<string> IconFiles(string programFolder) =>
        new[] { 16, 32, 48, 64, 128, 256 }
            .Select(size => Path.Combine(programFolder, "icons", "hicolor", $"{size}x{size}", "apps", GameVersion.PROGRAM + ".png"))
            .ToArray();

    private static string EndTerm(EndGameType type) => type switch
    {
        EndGameType.Checkmate => "game_result_checkmate_txt",
        EndGameType.TimeOver => "game_result_timeover_txt",
        EndGameType.Resignation => "game_result_resign_txt",
        EndGameType.Stalemate => "draw_stalemate",
        EndGameType.InsufficientMaterial => "draw_insufficient_material",
        EndGameType.Rule75Move => "draw_75moverule",
        EndGameType.ThreefoldRepetition => "draw_threefold_repitition",
        _ => "draw_timeover_insufficient_material",
    };
}
