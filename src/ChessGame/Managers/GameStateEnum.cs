// What the game controller is waiting for.
public enum GameStateEnum
{
    // A move is being carried out, the engine is thinking, or the game is being set up.
    IGNORE_UPDATE = 0,
    SELECT_MOVE = 1,
    MOVE_PIECE = 2,
    FINISHED = 3,
}
