using System.Collections;

namespace Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the hooks you need.
///
/// Lifecycle, all on the frame loop's thread:
/// 1. Awake: once, when the component is added to an active object. For objects made by a scene
///    builder or a template it runs after the whole build has finished, in the order the components
///    were added, so every field the build sets is there. On an inactive object it waits until the
///    object first becomes active. It runs even when the component is disabled.
/// 2. OnEnable: right after Awake when enabled, and each time the component or its object is enabled again.
/// 3. Start: once, before the component's first Update: at the start of the next frame's update step
///    (components made during that step are started in the same step).
/// 4. Every frame, while enabled on an active object, in the order the components were made:
///    Update, then the routines resume, then tweens and animators advance, then LateUpdate.
/// 5. OnDisable: when the component or its object is disabled, and before OnDestroy. Deactivating the
///    object stops its routines; disabling only the component does not.
/// 6. OnDestroy: at the end of the frame in which Destroy was asked for (or when a scene load removes
///    the object); its routines are stopped first.
/// 7. OnApplicationQuit: once on every live component when the host quits, before everything is destroyed.
/// Adding and removing objects takes effect at frame boundaries: Destroy and scene loads at the end
/// of the frame, new components start updating in the next frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>A disabled component gets no Update (its routines still run); a disabled renderer draws nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null && !IsDestroyed) gameObject.Host.World.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledCalled { get; set; }
    /// <summary>Creation order across the host; ties in drawing order fall back to it.</summary>
    internal long Sequence { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component; it runs at once up to its first yield. Yield null for
    /// the next frame, a <see cref="WaitForSeconds"/> (game time), a <see cref="WaitForRealSeconds"/>,
    /// a <see cref="WaitUntil"/>, another <see cref="Routine"/> or an IEnumerator (run as a nested routine).
    /// </summary>
    public Routine StartCoroutine(IEnumerator body) => GameObject.Host.Routines.Start(this, body);

    /// <summary>Stops the routine and the routines it is waiting on. A routine that is over is left alone.</summary>
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => GameObject.Host.Routines.StopOwnedBy(this);

    protected static GameObject Instantiate(Template template, Transform? parent = null) =>
        GameObject.Instantiate(template, parent);

    protected static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    protected static void Destroy(Component? component) => GameObject.Destroy(component);
    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    public override string ToString() => $"{gameObject?.Name}.{GetType().Name}";
}
