namespace KeloAdmob;

/// <summary>One ad placement of the app: the name the app asks for, and its unit id per platform.</summary>
[Serializable]
public sealed class AdUnit
{
    public AdUnit() { }

    public AdUnit(string androidAdUnitId, string iosAdUnitId, string name)
    {
        AndroidAdUnitId = androidAdUnitId;
        IosAdUnitId = iosAdUnitId;
        Name = name;
    }

    public string Name { get; set; } = "";
    public string AndroidAdUnitId { get; set; } = "";
    public string IosAdUnitId { get; set; } = "";

    /// <summary>A unit with both ids and no name.</summary>
    public static AdUnit Create(string androidId, string iosId) => new(androidId, iosId, "");
}
