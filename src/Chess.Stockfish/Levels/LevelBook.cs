using Chess.Core.Model;
using Data;

/// <summary>
/// The opening book in front of every engine's search: for a level's first
/// <see cref="ComputerLevel.BookPlies"/> half-moves a main line of the book is played where it has
/// one, and nothing is searched. Debian's gnuchess-book supplies it; without it every move is searched.
/// The move goes to the game record to be judged like any engine move.
/// </summary>
public sealed class LevelBook
{
    /// <summary>Where Debian's gnuchess-book installs its Polyglot book.</summary>
    public const string DEBIAN_PATH = "/usr/share/games/gnuchess/book.bin";

    /// <summary>Names another book file (a Polyglot book), or "none" for no book.</summary>
    public const string PATH_VARIABLE = "CHESS_BOOK";

    private static readonly Lazy<(LevelBook? Book, string Note)> installed = new(() => Open(Environment.GetEnvironmentVariable(PATH_VARIABLE) is { Length: > 0 } named ? named : DEBIAN_PATH));

    private readonly OpeningBook book;

    public LevelBook(OpeningBook book) => this.book = book;

    public string Path => book.Path;

    /// <summary>The installed book (opened at first use), or null without one.</summary>
    public static LevelBook? Installed => installed.Value.Book;

    /// <summary>What became of the installed book, for the log: its file, or why there is none.</summary>
    public static string InstalledNote => installed.Value.Note;

    public static (LevelBook? Book, string Note) Open(string path)
    {
        if (path == "none")
        {
            return (null, "No opening book: " + PATH_VARIABLE + "=none.");
        }
        return PolyglotBook.TryOpen(path, out var polyglot, out var error)
            ? (new LevelBook(new OpeningBook(polyglot!)), "Opening book: " + path + " (" + polyglot!.Count + " entries).")
            : (null, "No opening book, every move is searched: " + error + (path == DEBIAN_PATH ? " (sudo apt-get install gnuchess-book)" : ""));
    }

    /// <summary>The level's book move in the game's position, or null: past its depth or out of book.</summary>
    public string? MoveFor(GameRecord record, ComputerStrength strength, Random random) =>
        record.Moves.Count < ComputerLevel.Of(strength).BookPlies ? book.Choose(record, random) : null;
}
