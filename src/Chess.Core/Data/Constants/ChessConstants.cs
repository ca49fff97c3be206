public static class ChessConstants
{
    // 75 moves of each side without a capture or pawn move end the game; the FEN halfmove clock
    // counts half-moves, so the game ends when it reaches RULE_75_MOVES_HALF_MOVES.
    public const int RULE_75_MOVES = 75;
    public const int RULE_75_MOVES_HALF_MOVES = 2 * RULE_75_MOVES;

    public const string CASTLING_BOTH_SIDE = "KQkq";
    public const string CASTLING_NONE = "-";
    public const string EN_PASSANT_NONE = "-";

    public const int SkillLevel_Normal = -20;
    public const int SkillLevel_Good = -5;
    public const int SkillLevel_Hard = 0;
    public const int SkillLevel_Expert = 10;
    public const int SkillLevel_Master = 15;
    public const int SkillLevel_Grandmaster = 20;

    public const int Elo_Normal = 100;
    public const int Elo_Good = 1350;
    public const int Elo_Hard = 1550;
    public const int Elo_Expert = 1750;
    public const int Elo_Master = 2050;
    public const int Elo_Grandmaster = 2850;
}
