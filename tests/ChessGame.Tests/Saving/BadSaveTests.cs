/*
 * Writes a save file into a temporary folder, opens the menu on it and checks what the menu
 * offers. The bad files are made from one valid save by cutting it or changing a single tag or
 * move, so each fails for a known reason. That reason must turn up in the logged warning, and the
 * file must survive under another name. The last test is the counterpart: an edited but possible
 * save is still offered and left in place.
 */
using System.Text;
using Chess.Core.Model;
using ChessGame.Tests.Menu;
using Data;
using Platform;

namespace ChessGame.Tests.Saving;

// Saves that cannot be resumed (cut short, edited by hand, from a newer version, an illegal move, junk)
// are moved aside with their bytes and a warning, and the menu starts without "Continue".
public sealed class BadSaveTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bad-save-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Plays the moves on a new game and encodes the result as a save against the computer. The
    /// remaining times are fixed and do not depend on the moves given; the side to move is the one
    /// whose clock runs.
    /// </summary>
    internal static string ValidSave(params string[] moves)
    {
        var record = GameRecord.NewGame();
        var clock = TimeSpan.FromSeconds(1200);
        foreach (var move in moves)
        {
            // Takes seven seconds off one shared clock per move, so the moves carry 1193, 1186,
            // 1179 and so on.
            clock -= TimeSpan.FromSeconds(7);
            Assert.True(record.Apply(move, clock).IsLegal, move);
        }
        return MatchSaveFile.Encode(new SavedMatch
        {
            BlackPlayer = PlayerType.Computer,
            Level = ComputerStrength.Hard,
            TimeLimitSeconds = 1200,
            WhiteSeconds = 1186,
            BlackSeconds = 1193,
            RunningClock = record.SideToMove,
            Record = record,
        });
    }

    /// <summary>
    /// The bad saves search this text for exact tags and moves. A Replace that finds nothing
    /// returns the text unchanged, so if the save's format changes, those rows hold a good save and
    /// their test fails.
    /// </summary>
    private static readonly string Good = ValidSave("e2e4", "e7e5", "g1f3");

    /// <summary>
    /// Each row has a name for failure messages, the file's bytes and a piece of the expected
    /// warning. The time limit row raises White's time as well, so that the limit is refused and
    /// not time left above it; the clock row raises the time alone. The game already over is a
    /// fool's mate: legal throughout, but with nothing left to play.
    /// </summary>
    public static TheoryData<string, byte[], string> BadSaves() => new()
    {
        { "cut short in a move", Bytes(Good[..Good.IndexOf("Nf3", StringComparison.Ordinal)] + "N"), "cut short" },
        { "cut short after a move", Bytes(Good[..(Good.IndexOf("Nf3", StringComparison.Ordinal) + 3)]), "cut short" },
        { "cut short in the tags", Bytes(Good[..Good.IndexOf("[Level", StringComparison.Ordinal)]), "cut short" },
        { "an unknown level", Bytes(Good.Replace("[Level \"Hard\"]", "[Level \"Superhuman\"]")), "Level" },
        { "more time left than the limit", Bytes(Good.Replace("[WhiteTimeLeft \"1186\"]", "[WhiteTimeLeft \"5000\"]")), "time left" },
        { "a newer version", Bytes(Good.Replace("[SaveVersion \"1\"]", "[SaveVersion \"99\"]")), "newer version" },
        { "an illegal move", Bytes(Good.Replace("2. Nf3", "2. Ke3")), "Ke3" },
        { "not a save", Bytes("[Event \"x\"]\n\n1. e4 *\n"), "not a saved game" },
        { "a game already over", Bytes(ValidSave("f2f3", "e7e5", "g2g4", "d8h4")), "over" },
        { "binary junk", new byte[] { 0x00, 0xFF, 0xFE, 0x1B, 0x5B, 0x00, 0x7F }, "" },
        { "an empty file", Array.Empty<byte>(), "" },
        // Values no match can hold: they would show as nonsense and be written into every later save.
        { "a time limit beyond any control", Bytes(Good.Replace("[TimeLimit \"1200\"]", "[TimeLimit \"2147483647\"]")
            .Replace("[WhiteTimeLeft \"1186\"]", "[WhiteTimeLeft \"2147483647\"]")), "beyond any time control" },
        { "a clock beyond the limit", Bytes(Good.Replace("[WhiteTimeLeft \"1186\"]", "[WhiteTimeLeft \"2147483647\"]")), "time left" },
        { "a date of 100,000 digits", Bytes(DateOf(new string('9', 100_000))), "the Date tag is 100000 characters long" },
        { "a date that is no date", Bytes(DateOf("yesterday")), "\"yesterday\" is not a date" },
        { "a tag of 300 letters", Bytes(Good.Replace("[Level \"Hard\"]", "[Level \"Hard\"]\n[Annotator \"" + new string('a', 300) + "\"]")), "Annotator tag is 300 characters" },
        { "a game count of a billion", Bytes(Good.Replace("[GameCount \"1\"]", "[GameCount \"1000000000\"]")), "GameCount" },
    };

    /// <summary>
    /// Matches the tag with whatever date it holds, because the encoded date is not spelled out in
    /// this class as the other replaced values are.
    /// </summary>
    private static string DateOf(string date) =>
        System.Text.RegularExpressions.Regex.Replace(Good, "\\[Date \"[^\"]*\"\\]", "[Date \"" + date + "\"]");

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_save_is_moved_aside_and_the_menu_offers_no_continue(string what, byte[] content, string reasonHas)
    {
        // The save has to be in the folder before the menu is opened on it.
        var save = Path.Combine(dir, GameSaveStore.SAVE_FILE);
        File.WriteAllBytes(save, content);
        using var menu = new MenuRun(dir);
        menu.ToGameModes();

        Assert.True(menu.Shows("SubMenu"), what);
        Assert.Null(menu.Find("BtnContinue"));
        Assert.False(File.Exists(save));
        // Single also fails when more than one file was set aside. The mark is followed by a
        // wildcard, since the name may go on after it.
        var aside = Directory.GetFiles(dir, GameSaveStore.SAVE_FILE + GameSaveStore.SET_ASIDE_MARK + "*").Single();
        // Compared as bytes: junk that is not valid text must be kept unchanged too.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // All three conditions must hold for one and the same log line, so a warning about
        // something else can't satisfy the test.
        Assert.Contains(menu.Game.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be resumed") && l.Message.Contains(reasonHas));
        Assert.DoesNotContain(menu.Game.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The detail's move number counts full moves: after e4 e5 Nf3 the game stands at move 2, with
    /// Black to reply.
    /// </summary>
    [Theory]
    [InlineData("en", "Continue", "vs Stockfish · Hard · move 2")]
    [InlineData("de", "Fortsetzen", "gegen Stockfish · Schwer · Zug 2")]
    public void A_good_save_and_one_edited_within_reason_are_offered_first_naming_the_opponent_and_the_move(string language, string caption, string detail)
    {
        // Edited by hand: less time left for White. Still a game the match can resume.
        File.WriteAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE), Good.Replace("[WhiteTimeLeft \"1186\"]", "[WhiteTimeLeft \"600\"]"));
        using var menu = new MenuRun(dir, language: language);
        menu.ToGameModes();

        var button = menu.Find("BtnContinue");
        Assert.NotNull(button);
        Assert.Equal(caption, button!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(detail, button.Transform.Find("Detail")!.GameObject.GetComponent<Label>()!.Text);
        // First in the panel: above the other game modes.
        float y = Top(button);
        Assert.All(new[] { "BtnVsComputer", "BtnTwoPlayers", "BtnSettings" }, name => Assert.True(y > Top(menu.Find(name)!)));
        // Offering the game must neither move nor rewrite the save: it still decodes, with the
        // edited 600 seconds.
        Assert.True(MatchSaveFile.TryDecode(File.ReadAllText(Path.Combine(dir, GameSaveStore.SAVE_FILE)), out var match, out _));
        Assert.Equal(600, match!.WhiteSeconds);

        // Screen Y grows downwards, so the sign is turned to make a higher button the greater
        // value: centres at 300 and 400 become -300 and -400.
        static float Top(GameObject o) => o.GetComponent<RectTransform>()!.ScreenRect.Center.Y * -1;
    }
}
