namespace KeloCommon;

/// <summary>Object tags offered to screens.</summary>
public static class CommonTags
{
    public const string MainCamera = "MainCamera";
    public const string MainCanvas = "MainCanvas";
}
