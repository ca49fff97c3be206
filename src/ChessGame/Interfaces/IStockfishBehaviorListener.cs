// Engine events as the engine component hands them to the frame loop.
public interface IStockfishBehaviorListener
{
    void OnNewGame();
    void OnBestMoveFound(string bestmove);
    void OnMoveMade(string fen);
}
