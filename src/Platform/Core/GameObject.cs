namespace Platform;

/// <summary>
/// A thing in the scene: a name, a tag, an active flag, a <see cref="Transform"/> in the hierarchy and
/// the components that give it behaviour. Made with <c>new GameObject(name, parent)</c> or from a
/// <see cref="Template"/>; it belongs to the running host.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool kept;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Host = Host.RequireCurrent();
        Name = name;
        Transform = new Transform(this);
        Host.World.Register(this);
        if (parent != null) Transform.SetParent(parent);
    }

    public Host Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>True once destroyed (at the end of the frame in which Destroy was asked for).</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Kept across scene loads (set on the root by <see cref="DontDestroyOnLoad"/>).</summary>
    public bool IsKept => Transform.Root.GameObject.kept;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        activeSelf = active;
        Host.World.OnActiveChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        Host.World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of that type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnParentChanged(bool wasActive) => Host.World.OnActiveChanged(this, wasActive);

    public override string ToString() => Name;

    // The object-level services, as game code expects to find them.

    /// <summary>Makes a new object from a template, as a child of parent (or at the top level).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Host.RequireCurrent().World.Instantiate(template, parent);

    /// <summary>Destroys the object and everything below it at the end of this frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj != null) obj.Host.World.Destroy(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component?.GameObject != null) component.GameObject.Host.World.Destroy(component);
    }

    /// <summary>Keeps the object's whole top-level tree across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Transform.Root.GameObject.kept = true;

    /// <summary>The first active object of that name, or none.</summary>
    public static GameObject? Find(string name) => Host.RequireCurrent().World.Find(o => o.Name == name);

    public static GameObject? FindWithTag(string tag) => Host.RequireCurrent().World.Find(o => o.Tag == tag);

    /// <summary>The first live component of that type on an active object, or none.</summary>
    public static T? FindObjectOfType<T>() where T : Component => Host.RequireCurrent().World.FindComponent<T>();
}
