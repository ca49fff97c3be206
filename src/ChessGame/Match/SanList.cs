using Chess.Core.Model;

/// <summary>A record's moves in SAN, made again only when the record or its length changes.</summary>
public sealed class SanList
{
    private readonly List<string> san = new();
    private GameRecord? sanFor;

    public IReadOnlyList<string> Of(GameRecord record)
    {
        var moves = record.Moves;
        if (sanFor != record || san.Count != moves.Count)
        {
            sanFor = record;
            san.Clear();
            foreach (var m in moves) san.Add(m.San);
        }
        return san;
    }
}

/// <summary>The fullmove number and side to move of a record's start position.</summary>
public static class StartNumbers
{
    public static (int Number, PieceColor Side) Of(GameRecord record)
    {
        var fields = record.StartFen.Split(' ');
        int number = fields.Length > 5 && int.TryParse(fields[5], out int n) && n > 0 ? n : 1;
        return (number, fields.Length > 1 && fields[1] == "b" ? PieceColor.Black : PieceColor.White);
    }
}
