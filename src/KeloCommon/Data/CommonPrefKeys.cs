namespace KeloCommon;

/// <summary>Preference keys of the common library.</summary>
public static class CommonPrefKeys
{
    /// <summary>Launches so far (integer, default 0).</summary>
    public const string AppOpenCount = "appOpenCount";

    /// <summary>The manager's own sound flag (1 or 0, default 1).</summary>
    public const string SoundEnabled = "sound_enabled";
}
