using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Chess.Stockfish.Tests")]
