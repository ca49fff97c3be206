/// <summary>Receiver of the engine's messages. <see cref="OnBestMoveFound"/> comes from the engine's own thread.</summary>
public interface IUCIEngineCallback
{
    void OnBestMoveFound(string bestMove);

    void OnMoveMade(string resultFen);

    void OnEngineMessage(string message);
}
