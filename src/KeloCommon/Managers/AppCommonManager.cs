using System.Collections;
using Platform;
using Platform.Backend;

namespace KeloCommon;

/// <summary>
/// The common library's one long-lived service, created on first use: launch counting, the
/// fresh-start flag, its own sound flag and shared sounds, and routines that outlive scene loads.
/// </summary>
public sealed class AppCommonManager
{
    public const string LOG_TAG = "AppCommonManager";

    // One manager per running host: the game has one host for the whole process; tests run several.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Host, AppCommonManager> instances = new();

    private AppCommonBehavior appCommonBehavior = null!;

    private AppCommonManager() { }

    private static AppCommonManager Instance => CreateInstance();

    private static AppCommonManager CreateInstance()
    {
        var host = Host.RequireCurrent();
        if (instances.TryGetValue(host, out var existing)) return existing;

        // Registered before the component is made, so a use during its creation finds this one.
        var manager = new AppCommonManager();
        instances.Add(host, manager);
        LogUtils.Log(LOG_TAG, "CreateInstance");

        var obj = ResourceUtils.CreateObjectFromTemplate(DirectoryConstants.AppCommonBehaviorTemplateDir);
        // Without its template the manager still needs its component: a bare one keeps it working.
        obj ??= BareBehaviorObject();
        manager.appCommonBehavior = obj.GetComponent<AppCommonBehavior>() ?? obj.AddComponent<AppCommonBehavior>();
        GameObject.DontDestroyOnLoad(obj);
        return manager;
    }

    private static GameObject BareBehaviorObject()
    {
        var obj = new GameObject(nameof(AppCommonBehavior));
        obj.AddComponent<AudioSource>();
        obj.AddComponent<AppCommonBehavior>();
        return obj;
    }

    /// <summary>The template of the manager's component: the component and one audio source.</summary>
    public static Template BehaviorTemplate() => new(nameof(AppCommonBehavior), obj =>
    {
        obj.AddComponent<AudioSource>();
        obj.AddComponent<AppCommonBehavior>();
    });

    public static void Initialize() => CreateInstance();

    private static AppCommonBehavior Behavior => Instance.appCommonBehavior;

    public static int AppLaunchCount => Behavior.AppLaunchCount;

    public static bool FirstTimeAppLaunch => Behavior.FirstTimeAppLaunch;

    public static bool FreshStart => Behavior.FreshStart;

    public static void FreshStartOff() => Behavior.FreshStart = false;

    public static bool SoundEnabled => Behavior.SoundEnabled;

    public static void SetSoundState(bool enabled)
    {
        Behavior.SoundEnabled = enabled;
        LogUtils.Log(LOG_TAG, "Set SoundEnabled: " + (enabled ? "True" : "False"));
        PrefStoreUtils.SaveBool(CommonPrefKeys.SoundEnabled, enabled);
    }

    public static void PlaySound(AudioClip? audioClip, float volumeScale = 1f) => Behavior.PlaySound(audioClip, volumeScale);

    public static void PlaySoundDelayed(AudioClip? audioClip, float delay) => Behavior.PlaySoundDelayed(audioClip, delay);

    public static void PlaySoundSingleComplete(AudioClip? audioClip, float volumeScale = 1f) =>
        Behavior.PlaySoundSingleComplete(audioClip, volumeScale);

    /// <summary>Runs the routine on the manager's component, so it keeps running across scene loads.</summary>
    public static Routine RunRoutine(IEnumerator routine) => Behavior.StartCoroutine(routine);
}
