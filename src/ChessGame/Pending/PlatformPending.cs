// TEMPORARY stand-ins for platform pieces that have not landed yet; removed as each lands.
using System.Numerics;
using Platform.Backend;

namespace Platform;

public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public int PlayCount;
    public void Play() => PlayCount++;
    public void PlayOneShot(AudioClip clip) => PlayCount++;
}

public static class Localization
{
    private static readonly Dictionary<string, string> en = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", "en.json")))!;
    public static string GetText(string term) => en.TryGetValue(term, out var t) ? t : term;
    public static Picture? GetPicture(string term) => SceneArt.Shared.Pictures.ResultBanner(GetText(term));
}

