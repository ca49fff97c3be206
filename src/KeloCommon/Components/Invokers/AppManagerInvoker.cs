using Platform;

namespace KeloCommon;

/// <summary>Lets a scene create the common manager and bind a sound switch to it.</summary>
public class AppManagerInvoker : Component
{
    protected override void Awake() => AppCommonManager.Initialize();

    public void SetSoundState(bool soundEnabled) => AppCommonManager.SetSoundState(soundEnabled);
}
