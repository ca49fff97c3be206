// Stand-ins for the platform's audio sources and localisation until they land; replaced then.
using System.Numerics;
using Platform.Backend;

using Platform;

public sealed class PendingAudioSource : Component
{
    public AudioClip? Clip;
    public int PlayCount;
    public void Play() { if (Clip != null) PlayOneShot(Clip); }
    public void PlayOneShot(AudioClip clip)
    {
        PlayCount++;
        GameObject.Host.Backend.Audio.Play(clip, 1f);
    }
}

public static class PendingLocalization
{
    // The tables are {"texts": {term: text}}, the platform localisation's form.
    private static readonly Dictionary<string, string> en = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", "en.json")))!["texts"];
    public static string GetText(string term) => en.TryGetValue(term, out var t) ? t : term;
    public static Picture? GetPicture(string term) => SceneArt.Shared.Pictures.ResultBanner(GetText(term));
}

