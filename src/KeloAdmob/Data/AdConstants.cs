namespace KeloAdmob;

public static class AdConstants
{
    /// <summary>The unit id on platforms without the ad service's own ids (every platform but Android and iOS).</summary>
    public const string AD_ID_UNUSED = "unused";
}
