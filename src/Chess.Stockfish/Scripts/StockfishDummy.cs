/// <summary>An engine that does nothing.</summary>
public sealed class StockfishDummy : IUCIEngine
{
    public string PrintEngineInfo() => "Dummy engine info";

    public void StartEngine()
    {
    }

    public void StopEngine()
    {
    }

    public void NewGame(string startFen)
    {
    }

    public void SetSkillLevel(int level)
    {
    }

    public void UCICommand(string command)
    {
    }

    /// <summary>
    /// The receiver is not kept, so a caller waiting for a best move or a confirmed position gets
    /// no answer from this engine.
    /// </summary>
    public void RegisterCallback(IUCIEngineCallback callback)
    {
    }
}
