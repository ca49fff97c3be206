/*
 * Turns the games of an indexed PGN document, and the contents of a folder, into rows a picker can
 * show and filter. In both sources Matching returns item numbers, which RowText then turns into a
 * line; an item is a position in the underlying list, not in the filtered one. The game source
 * reads a document that may still be indexing, so its Version and Status follow the count, while
 * the folder source reads the disk once, in its constructor.
 */
using System.Globalization;
using Chess.Core.Model;
using Platform;

// The games of a document as a picker lists them: players, result, date, event, opening, moves; the
// typed text finds a player or an event. It grows while the file is still being read.
public sealed class GameListSource(PgnDocument document) : IPickerSource
{
    private readonly List<int> matches = new();
    /// <summary>
    /// Starts as a text nobody types, so that the first search, even for an empty text, is not
    /// taken for a repeat.
    /// </summary>
    private string matchedFor = "\0";
    private int matchedCount = -1;

    /// <summary>
    /// The completion bit sits below the doubled count, so both kinds of change give a new number:
    /// 3 games while reading is 6, the same 3 when complete 7, a fourth 8.
    /// </summary>
    public int Version => document.Games.Count * 2 + (document.Games.IsComplete ? 1 : 0);

    public string Status => document.Games.IsComplete
        ? string.Format(CultureInfo.InvariantCulture, Localization.GetText("picker_games_count"), document.Games.Count)
        : string.Format(CultureInfo.InvariantCulture, Localization.GetText("picker_reading"), (int)(document.Progress * 100), document.Games.Count);

    /// <summary>
    /// The returned list is reused: the next call may clear or extend it.
    /// </summary>
    public IReadOnlyList<int> Matching(string typed)
    {
        // Read once, since indexing may add games during the loop; matchedCount then covers
        // exactly the games looked at.
        int count = document.Games.Count;
        if (typed == matchedFor && count == matchedCount) return matches;
        // More games of the same search: only the new ones are looked at.
        int from = typed == matchedFor ? matchedCount : 0;
        if (from == 0) matches.Clear();
        // With 100 games searched and 250 now indexed, the same text looks at items 100 to 249 and
        // appends its finds, which keeps file order.
        for (int i = from; i < count; i++)
        {
            var game = document.Games[i];
            if (typed.Length == 0 || Has(game.White, typed) || Has(game.Black, typed) || Has(game.Event, typed)) matches.Add(i);
        }
        matchedFor = typed;
        matchedCount = count;
        return matches;
    }

    public string RowText(int item)
    {
        var g = document.Games[item];
        string players = Or(g.White) + " – " + Or(g.Black);
        var parts = new List<string> { (item + 1).ToString(CultureInfo.InvariantCulture) + ".", players, Or(g.Result, "*") };
        if (g.Date.Length > 0 && g.Date != "????.??.??") parts.Add(g.Date);
        if (g.Event.Length > 0 && g.Event != "?") parts.Add(g.Event);
        if (g.Opening.Length > 0) parts.Add(g.Opening);
        parts.Add(string.Format(CultureInfo.InvariantCulture, g.Moves == 1 ? "{0} move" : "{0} moves", g.Moves));
        return string.Join("  ·  ", parts);
    }

    private static bool Has(string text, string typed) => text.Contains(typed, StringComparison.OrdinalIgnoreCase);

    private static string Or(string text, string unknown = "?") => text.Length == 0 ? unknown : text;
}

// A folder's sub-folders and PGN files (or the files a filter shows), for opening or saving: the parent
// first, then folders, then files. Opening, the typed text narrows the names; saving, it is the name to
// save under.
public sealed class FolderSource : IPickerSource
{
    private readonly List<(string Name, string Path, bool IsFolder)> entries = new();
    private readonly List<int> matches = new();
    private readonly bool saving;

    public FolderSource(string folder, bool saving, Func<FileInfo, bool>? shows = null)
    {
        shows ??= file => file.Extension.Equals(".pgn", StringComparison.OrdinalIgnoreCase);
        this.saving = saving;
        Folder = folder;
        // A root folder has no parent, so it gets no ".." row.
        if (System.IO.Path.GetDirectoryName(folder) is { } parent) entries.Add(("..", parent, true));
        try
        {
            var info = new DirectoryInfo(folder);
            foreach (var sub in info.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase))
                entries.Add((sub.Name + "/", sub.FullName, true));
            // EnumerationOptions skips hidden and system files by default, so these never reach
            // the filter.
            foreach (var file in info.EnumerateFiles("*", new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive })
                .Where(shows).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase))
                entries.Add((file.Name, file.FullName, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // Rows added before the failure stay, so ".." still leads out of an unreadable folder;
            // Status shows the message.
            Problem = e.Message;
        }
    }

    public string Folder { get; }

    public string? Problem { get; }

    public int Version => 0;

    public string Status => string.Format(CultureInfo.InvariantCulture, Localization.GetText("picker_folder"), Folder) + (Problem != null ? " (" + Problem + ")" : "");

    public (string Name, string Path, bool IsFolder) this[int item] => entries[item];

    public IReadOnlyList<int> Matching(string typed)
    {
        matches.Clear();
        // ".." passes whatever is typed, which keeps the way up in reach.
        for (int i = 0; i < entries.Count; i++)
            if (saving || typed.Length == 0 || entries[i].Name == ".." || entries[i].Name.Contains(typed, StringComparison.OrdinalIgnoreCase))
                matches.Add(i);
        return matches;
    }

    public string RowText(int item) => entries[item].IsFolder ? "▸ " + entries[item].Name : entries[item].Name;
}
