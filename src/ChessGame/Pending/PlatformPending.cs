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

public enum Ease { Linear, InOutQuad, OutSine, InSine, OutBack }

public sealed class TweenHandle
{
    public TweenHandle OnComplete(Action a) { a(); return this; }
}

public sealed class SequenceHandle
{
    private readonly List<Action> steps = new();
    public SequenceHandle AppendInterval(float s) => this;
    public SequenceHandle Append(TweenHandle t) => this;
    public SequenceHandle AppendCallback(Action a) { a(); return this; }
    public SequenceHandle OnComplete(Action a) { a(); return this; }
}

public static class Tween
{
    public static TweenHandle Move(Transform t, Vector3 to, float d, Ease e) { t.Position = to; return new TweenHandle(); }
    public static TweenHandle Fade(SpriteRenderer s, float a, float d, Ease e) { s.Alpha = a; return new TweenHandle(); }
    public static TweenHandle Fade(Image s, float a, float d, Ease e) { s.Alpha = a; return new TweenHandle(); }
    public static void Kill(object o) { }
    public static SequenceHandle Sequence() => new();
}

public sealed class AnimatorState
{
    public AnimatorState(string name, float length) { Name = name; Length = length; }
    public string Name { get; }
    public float Length { get; }
    public float? EndAlpha;
    public Action? OnEnd;
    public AnimatorState Alpha(float from, float to) { EndAlpha = to; return this; }
    public AnimatorState Event(Action a) { OnEnd = a; return this; }
}

public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> states = new();
    public string DefaultState = "";
    public string CurrentState { get; private set; } = "";
    public void AddState(AnimatorState s) => states[s.Name] = s;
    protected override void Awake() { if (DefaultState != "") Play(DefaultState); }
    public void Play(string name)
    {
        CurrentState = name;
        var s = states[name];
        if (s.EndAlpha is float a && GetComponent<SpriteRenderer>() is { } sprite) sprite.Alpha = a;
        s.OnEnd?.Invoke();
    }
}

public sealed class Text : Component { public string Value = ""; }

public sealed class Image : Component
{
    public Picture? Picture;
    public float Alpha;
    public void SetNativeSize() { }
}

public sealed class Button : Component { public event Action? OnClick; public void Click() => OnClick?.Invoke(); }

public static class Interface { public static bool IsPointerOverElement() => GameObject.FindObjectOfType<AnimPopup>() is { IsOpen: true }; }

public static class Localization
{
    private static readonly Dictionary<string, string> en = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", "en.json")))!;
    public static string GetText(string term) => en.TryGetValue(term, out var t) ? t : term;
    public static Picture? GetPicture(string term) => null;
}

public sealed class RectTransform : Component { public Vector2 AnchoredPosition; }
