using System.Text;

namespace Chess.Core.Model;

// The bytes of a PGN file as text. PGN files come in UTF-8 (with or without a byte order mark) and, from
// older programs, in Latin-1: bytes that are no UTF-8 are read as Latin-1, which takes any byte.
public static class PgnText
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.Latin1.GetString(bytes);
        }
    }
}
