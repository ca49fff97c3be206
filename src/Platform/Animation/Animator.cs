using System.Numerics;

namespace Platform;

public enum AnimatedProperty
{
    /// <summary>Transform.LocalScale (X and Y; Z stays 1).</summary>
    Scale,
    /// <summary>The opacity of the object's CanvasGroup, or else of its first sprite, text or graphic (X).</summary>
    Alpha,
    /// <summary>An offset from the object's resting position (its anchored position for interface elements).</summary>
    Position,
}

/// <summary>
/// One property going from one value to another during part of a state. For Alpha only X counts.
/// With FromCurrent the track starts from the value the property has when the state is played
/// (a fade-out of a panel that is already hidden stays hidden), and From is ignored.
/// </summary>
public sealed record AnimationTrack(AnimatedProperty Property, Vector3 From, Vector3 To, float Start, float Duration, Ease Ease = Ease.Linear)
{
    public bool FromCurrent { get; init; }

    public float End => Start + Duration;

    /// <summary>The same track, starting from the property's value when its state is played.</summary>
    public AnimationTrack FromCurrentValue() => this with { FromCurrent = true };

    public static AnimationTrack Alpha(float from, float to, float duration, Ease ease = Ease.Linear, float start = 0f) =>
        new(AnimatedProperty.Alpha, new Vector3(from, 0, 0), new Vector3(to, 0, 0), start, duration, ease);

    public static AnimationTrack Scale(float from, float to, float duration, Ease ease = Ease.Linear, float start = 0f) =>
        new(AnimatedProperty.Scale, new Vector3(from, from, 1), new Vector3(to, to, 1), start, duration, ease);

    public static AnimationTrack Position(Vector2 fromOffset, Vector2 toOffset, float duration, Ease ease = Ease.Linear, float start = 0f) =>
        new(AnimatedProperty.Position, new Vector3(fromOffset, 0), new Vector3(toOffset, 0), start, duration, ease);

    public Vector3 At(float time) => At(time, From);

    /// <summary>The value at a time of the state, going from the given start value.</summary>
    public Vector3 At(float time, Vector3 from)
    {
        var p = Duration <= 0f ? (time >= Start ? 1f : 0f) : Math.Clamp((time - Start) / Duration, 0f, 1f);
        return from + (To - from) * Easing.Evaluate(Ease, p);
    }
}

/// <summary>
/// A named state: short tracks played from its start. At its end the state leaves its last values in
/// place (and stops writing them), raises its end event, and moves on to Next (or starts again when it loops).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, params AnimationTrack[] tracks)
    {
        Name = name;
        this.tracks = tracks;
        Length = tracks.Length == 0 ? 0f : tracks.Max(t => t.End);
    }

    public string Name { get; }
    private readonly AnimationTrack[] tracks;

    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    internal AnimationTrack[] TrackArray => tracks;
    public float Length { get; }
    public bool Loop { get; init; }

    /// <summary>The state that follows at the end, if any.</summary>
    public string? Next { get; init; }

    /// <summary>Called when the state reaches its end (an event placed at the end of the animation).</summary>
    public Action? EndEvent { get; set; }
}

/// <summary>
/// A small state machine of property animations: states by name, triggers that move between them,
/// an event at a state's end. Advances each frame after the routines, on game time unless
/// UnscaledTime is set; a disabled animator stands still and changes nothing.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<(string? From, string Trigger, string To)> transitions = new();
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private double stateStart;
    private bool endRaised;
    private Vector3 positionOffset;
    // Start values of the current state's FromCurrent tracks, taken when it was played.
    private readonly Dictionary<AnimationTrack, Vector3> currentFrom = new(ReferenceEqualityComparer.Instance);

    /// <summary>The state entered when the animator first wakes.</summary>
    public string? DefaultState { get; set; }

    public bool UnscaledTime { get; set; }

    /// <summary>Raised with the state's name when a state reaches its end.</summary>
    public event Action<string>? OnStateEnded;

    public string? CurrentStateName => current?.Name;

    public bool IsInState(string name) => current?.Name == name;

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime => current == null ? 0f : (float)(Now() - stateStart);

    public AnimatorState AddState(AnimatorState state)
    {
        states[state.Name] = state;
        return state;
    }

    public AnimatorState AddState(string name, params AnimationTrack[] tracks) => AddState(new AnimatorState(name, tracks));

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>The trigger moves from the state (any state when from is none) to another.</summary>
    public void AddTransition(string? from, string trigger, string to) => transitions.Add((from, trigger, to));

    /// <summary>Switches to the state at once, from its beginning (an unknown name is a warning and changes nothing).</summary>
    public void Play(string name) => Play(name, 0f);

    /// <summary>Switches to the state at once, that many seconds into it (a frame that shows a fade's
    /// first step rather than its invisible start).</summary>
    public void Play(string name, float secondsIn)
    {
        if (!states.TryGetValue(name, out var state))
        {
            Log.Warning($"Animator on {Name}: no state {name}");
            return;
        }
        secondsIn = Math.Clamp(secondsIn, 0f, state.Length);
        current = state;
        stateStart = Now() - secondsIn;
        endRaised = false;
        currentFrom.Clear();
        foreach (var track in state.TrackArray)
            if (track.FromCurrent) currentFrom[track] = ValueOf(track.Property);
        if (Enabled) Apply(secondsIn); // a disabled animator changes nothing
    }

    /// <summary>Sets a trigger; a transition from the current state with it is taken at once, else it waits.</summary>
    public void SetTrigger(string trigger)
    {
        triggers.Add(trigger);
        TakeTransition();
    }

    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    protected internal override void Awake()
    {
        if (current == null && DefaultState != null) Play(DefaultState);
    }

    private double Now()
    {
        var clock = GameObject.Host.Clock;
        return UnscaledTime ? clock.UnscaledTime : clock.GameTime;
    }

    private void TakeTransition()
    {
        foreach (var (from, trigger, to) in transitions)
        {
            if (!triggers.Contains(trigger) || (from != null && from != current?.Name)) continue;
            triggers.Remove(trigger);
            Play(to);
            return;
        }
    }

    /// <summary>True while the current state still plays (its end not reached), on a clock that runs.</summary>
    internal bool IsMoving =>
        current != null && !endRaised && IsActiveAndEnabled && (UnscaledTime || GameObject.Host.Clock.TimeScale > 0f);

    internal void Advance()
    {
        // A state that has ended leaves its last values in place and writes no more, so code or tweens
        // may change those properties afterwards.
        if (current == null || endRaised || !IsActiveAndEnabled) return;
        var state = current;
        var t = (float)(Now() - stateStart);
        Apply(Math.Min(t, state.Length));
        if (t + 1e-6f < state.Length) return;
        endRaised = true;
        state.EndEvent?.Invoke();
        OnStateEnded?.Invoke(state.Name);
        if (current != state) return; // the end event moved on
        if (state.Next != null) Play(state.Next);
        else if (state.Loop) Play(state.Name);
    }

    private void Apply(float t)
    {
        if (current == null) return;
        var scale = Ruling(current, AnimatedProperty.Scale, t);
        var alpha = Ruling(current, AnimatedProperty.Alpha, t);
        var position = Ruling(current, AnimatedProperty.Position, t);
        if (scale != null)
        {
            var s = ValueAt(scale, t);
            Transform.LocalScale = new Vector3(s.X, s.Y, 1);
        }
        if (alpha != null && FadeTarget() is { } fade) fade.Alpha = ValueAt(alpha, t).X;
        if (position != null) SetOffset(ValueAt(position, t));
    }

    private Vector3 ValueAt(AnimationTrack track, float t) =>
        track.FromCurrent && currentFrom.TryGetValue(track, out var from) ? track.At(t, from) : track.At(t);

    private Vector3 ValueOf(AnimatedProperty property) => property switch
    {
        AnimatedProperty.Scale => Transform.LocalScale,
        AnimatedProperty.Alpha => new Vector3(FadeTarget()?.Alpha ?? 1f, 0, 0),
        _ => positionOffset,
    };

    /// <summary>Of several tracks on one property the latest one begun rules (keyframes in a row);
    /// before any has begun, the first one (so its start value shows).</summary>
    private static AnimationTrack? Ruling(AnimatorState state, AnimatedProperty property, float t)
    {
        AnimationTrack? begun = null, first = null;
        foreach (var track in state.TrackArray)
        {
            if (track.Property != property) continue;
            if (first == null || track.Start < first.Start) first = track;
            if (track.Start <= t && (begun == null || track.Start >= begun.Start)) begun = track;
        }
        return begun ?? first;
    }

    private IFadable? FadeTarget()
    {
        if (GetComponent<CanvasGroup>() is { } group) return group;
        return GetComponent<IFadable>();
    }

    private void SetOffset(Vector3 offset)
    {
        // The resting position is where the element stands without the current offset; it is found
        // afresh each time, so code that moves the element between states is respected.
        if (GetComponent<RectTransform>() is { } rect)
        {
            var rest = rect.AnchoredPosition - new Vector2(positionOffset.X, positionOffset.Y);
            rect.AnchoredPosition = rest + new Vector2(offset.X, offset.Y);
        }
        else
        {
            var rest = Transform.LocalPosition - positionOffset;
            Transform.LocalPosition = rest + offset;
        }
        positionOffset = offset;
    }
}
