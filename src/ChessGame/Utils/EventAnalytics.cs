using Chess.Core.Model;
using Data;
using KeloAnalytics;

// The two analytics events of a match: its start (from the menu) and its end (from the game controller).
public static class EventAnalytics
{
    public const string EVENT_GAME_START = "game_start";
    public const string EVENT_GAME_END = "game_end";
    public const string PARAM_GAME_END_TYPE = "game_end_type";
    public const string PARAM_GAME_END_RESULT = "game_end_result";
    public const string PARAM_TIME_LIMIT = "time_limit";
    public const string PARAM_OPPONENT = "opponent";

    public static void EventGameStart(GameData gameData)
    {
        var parameters = new OrderedDictionary<string, string>
        {
            [PARAM_OPPONENT] = opponentString(gameData),
            [PARAM_TIME_LIMIT] = GameUtils.FormatMinutesSecond(gameData.TimeLimitSeconds),
        };
        BaseEventAnalytics.LogEvent(EVENT_GAME_START, parameters);
    }

    /// <summary>
    /// activeColor is the side that lost (mated, out of time or resigned) or, for a draw, the side to
    /// move; playerColor is the side the result is told from: the human's against the computer, who
    /// may play Black, and White in a two-player game.
    /// </summary>
    public static void EventGameEnd(GameData gameData, PieceColor activeColor, EndGameType endGameType,
        PieceColor playerColor = PieceColor.White)
    {
        var parameters = new OrderedDictionary<string, string>
        {
            [PARAM_GAME_END_TYPE] = endGameType.ToString(),
            [PARAM_GAME_END_RESULT] = resultString(gameData, activeColor, endGameType, playerColor),
        };
        BaseEventAnalytics.LogEvent(EVENT_GAME_END, parameters);
    }

    private static string resultString(GameData gameData, PieceColor activeColor, EndGameType endGameType, PieceColor playerColor)
    {
        string result = !endGameType.HasWinner()
            ? "Draw_" + endGameType + "_"
            : activeColor != playerColor ? "Win_" : "Lose_";
        return result + opponentString(gameData);
    }

    private static string opponentString(GameData gameData) =>
        gameData.BlackPlayer == PlayerType.Human ? "Man" : "Com_" + gameData.ComputerStrength;
}
