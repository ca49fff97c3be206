namespace Platform;

/// <summary>The faces the layer knows; backends map each to a system font file (see FontLocator).</summary>
public enum FontFace
{
    Sans,
    SansBold,
    MonoBold,
    Mono,
}
