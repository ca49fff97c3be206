using Platform;

namespace KeloCommon;

/// <summary>Removes its object outside development builds (when its flag is set).</summary>
public class DebugBuildUseOnly : Component
{
    public bool debugBuildUseOnly = true;

    protected override void Awake()
    {
        if (debugBuildUseOnly && !App.IsDevelopmentBuild) Destroy(GameObject);
    }
}
