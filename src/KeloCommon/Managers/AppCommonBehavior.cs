using Platform;
using Platform.Backend;

namespace KeloCommon;

/// <summary>
/// The common manager's state on a component that survives scene loads: the launch count, the
/// fresh-start flag, the manager's own sound flag, the shared audio source and the frame rate.
/// </summary>
public class AppCommonBehavior : Component
{
    public const string LOG_TAG = "AppCommonBehavior";

    public AudioSource? audioSource;
    public event Action? OnCreated;
    public event Action? OnStarted;
    public readonly BoolEvent OnSoundStateChanged = new();
    public AppCommonData appCommonData = new();

    public int AppLaunchCount => appCommonData.appLaunchCount;

    public bool FirstTimeAppLaunch => appCommonData.appLaunchCount == 1;

    public bool FreshStart
    {
        get => appCommonData.freshStart;
        set => appCommonData.freshStart = value;
    }

    public bool SoundEnabled
    {
        get => appCommonData.soundEnabled;
        set
        {
            appCommonData.soundEnabled = value;
            OnSoundStateChanged.Invoke(value);
        }
    }

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        initStates();
        OnCreated?.Invoke();
    }

    protected override void Start()
    {
        applyTargetFramerate();
        OnStarted?.Invoke();
    }

    private void initStates()
    {
        var loaded = Resources.LoadSettings<AppCommonData>(AppCommonData.RESOURCE_PATH, CommonJsonTypes.Default);
        if (loaded == null) LogUtils.Warning(LOG_TAG, "settings asset " + AppCommonData.RESOURCE_PATH + " missing, defaults apply");
        appCommonData = loaded ?? new AppCommonData();

        int stored = Preferences.GetInt(CommonPrefKeys.AppOpenCount, 0);
        if (stored < 0)
        {
            // A count below zero is no count (a hand-edited file): start over as on a first launch.
            LogUtils.Warning(LOG_TAG, $"stored {CommonPrefKeys.AppOpenCount} {stored} is below 0, 0 applies");
            stored = 0;
        }
        appCommonData.appLaunchCount = stored + 1;
        LogUtils.Log(LOG_TAG, stored == 0 ? "FirstTimeAppLaunch" : $"AppLaunchCount: {appCommonData.appLaunchCount}");
        PrefStoreUtils.SaveInt(CommonPrefKeys.AppOpenCount, appCommonData.appLaunchCount);

        appCommonData.freshStart = true;
        appCommonData.soundEnabled = PrefStoreUtils.LoadBool(CommonPrefKeys.SoundEnabled, true);
        LogUtils.Log(LOG_TAG, "SoundEnabled: " + (appCommonData.soundEnabled ? "True" : "False"));
    }

    private void applyTargetFramerate()
    {
        switch (appCommonData.targetFramerate)
        {
            case TargetFramerateEnum.FPS_30: App.TargetFrameRate = 30; break;
            case TargetFramerateEnum.FPS_60: App.TargetFrameRate = 60; break;
            default: return;
        }
        LogUtils.Log(LOG_TAG, $"ApplyTargetFramerate: {App.TargetFrameRate} fps");
    }

    /// <summary>Plays the clip once over whatever plays already.</summary>
    public void PlaySound(AudioClip? audioClip, float volumeScale)
    {
        if (!appCommonData.soundEnabled || audioSource == null) return;
        audioSource.PlayOneShot(audioClip, volumeScale);
    }

    /// <summary>Makes the clip the source's main clip and starts it after the delay.</summary>
    public void PlaySoundDelayed(AudioClip? audioClip, float delay)
    {
        if (!appCommonData.soundEnabled || audioSource == null) return;
        audioSource.Clip = audioClip;
        audioSource.PlayDelayed(delay);
    }

    /// <summary>Plays the clip once, but only when the source is silent; otherwise the request is dropped.</summary>
    public void PlaySoundSingleComplete(AudioClip? audioClip, float volumeScale)
    {
        if (!appCommonData.soundEnabled || audioSource == null || audioSource.IsPlaying) return;
        audioSource.PlayOneShot(audioClip, volumeScale);
    }
}
