/// <summary>The engine's operations; the game itself goes through <see cref="StockfishNative"/>.</summary>
public interface IUCIEngine
{
    string PrintEngineInfo();

    void StartEngine();

    void StopEngine();

    void NewGame(string startFen);

    void SetSkillLevel(int level);

    void UCICommand(string command);

    void RegisterCallback(IUCIEngineCallback callback);
}
