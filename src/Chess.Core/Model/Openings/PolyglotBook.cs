using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Chess.Core.Model;

// An opening book in the Polyglot format: entries of 16 bytes (key, move, weight, learn; highest
// byte first) sorted by key. The file is searched where it lies, a few reads a look-up, so a book of
// megabytes costs no memory; it is read only in a game's first moves.
public sealed class PolyglotBook
{
    private const int ENTRY_BYTES = 16;

    private PolyglotBook(string path, long entries)
    {
        Path = path;
        Count = entries;
    }

    public string Path { get; }

    public long Count { get; }

    // A book move as the file gives it: UCI squares, except that castling is the king taking its own
    // rook (e1h1), and a weight for how good or how often played it is.
    public readonly record struct Entry(string Move, int Weight);

    // The book at path; false with the reason when it is missing, unreadable or not a book.
    public static bool TryOpen(string path, out PolyglotBook? book, out string error)
    {
        book = null;
        try
        {
            long length = new FileInfo(path).Length;
            if (length == 0 || length % ENTRY_BYTES != 0)
            {
                error = $"{path} is no Polyglot book: its {length} bytes are not whole entries of {ENTRY_BYTES}.";
                return false;
            }
            book = new PolyglotBook(path, length / ENTRY_BYTES);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} cannot be read: {e.Message}";
            return false;
        }
    }

    // The entries filed under key, in the file's order; none when the file cannot be read now.
    public IReadOnlyList<Entry> Entries(ulong key)
    {
        var found = new List<Entry>();
        try
        {
            using var file = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> entry = stackalloc byte[ENTRY_BYTES];
            // The first entry whose key is not below key.
            long low = 0, high = Count;
            while (low < high)
            {
                long middle = (low + high) / 2;
                if (KeyAt(file, middle, entry) < key) low = middle + 1;
                else high = middle;
            }
            for (long i = low; i < Count && Read(file, i, entry) && BinaryPrimitives.ReadUInt64BigEndian(entry) == key; i++)
            {
                int move = BinaryPrimitives.ReadUInt16BigEndian(entry[8..]);
                int weight = BinaryPrimitives.ReadUInt16BigEndian(entry[10..]);
                if (move != 0)
                {
                    found.Add(new Entry(MoveText(move), weight));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            found.Clear();
        }
        return found;
    }

    private static ulong KeyAt(SafeFileHandle file, long index, Span<byte> entry) =>
        Read(file, index, entry) ? BinaryPrimitives.ReadUInt64BigEndian(entry) : ulong.MaxValue;

    // False when the file has grown shorter since it was opened.
    private static bool Read(SafeFileHandle file, long index, Span<byte> entry) =>
        RandomAccess.Read(file, entry, index * ENTRY_BYTES) == ENTRY_BYTES;

    // Bits 0-2 the target's file, 3-5 its rank, 6-8 the origin's file, 9-11 its rank, 12-14 the
    // promotion (none, knight, bishop, rook, queen).
    private static string MoveText(int move)
    {
        int to = move & 63, from = (move >> 6) & 63, promotion = (move >> 12) & 7;
        string text = Position.SquareName(from) + Position.SquareName(to);
        return promotion is >= 1 and <= 4 ? text + "nbrq"[promotion - 1] : text;
    }
}
