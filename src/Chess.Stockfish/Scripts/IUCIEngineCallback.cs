/// <summary>
/// Receiver of the engine's messages, already parsed. <see cref="OnBestMoveFound"/> comes from the
/// engine's own thread.
/// </summary>
public interface IUCIEngineCallback
{
    void OnBestMoveFound(EngineMessage.BestMove bestMove);

    void OnMoveMade(EngineMessage.PositionConfirmed result);

    void OnEngineMessage(EngineMessage.State message);
}
