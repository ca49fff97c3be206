/*
 * Carries components from creation to destruction by way of flags on each component and queues
 * kept here. A component added outside a build is woken at once if its object is active; inside
 * one it waits in pendingAwake. Enabling queues it for RunStarts, and the update passes skip
 * whatever has not started, so RunStarts has to come before them. Destroy only marks and queues;
 * FlushDestroys does the work and then compacts the lists, which keep creation order.
 */
namespace Platform;

/// <summary>
/// The host's objects and components and their lifecycle (see <see cref="Component"/> for the order).
/// Changes to the set of objects take effect at frame boundaries.
/// </summary>
public sealed class World
{
    private readonly Host host;
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private int buildDepth;
    private long nextSequence;
    private bool needsCompaction;

    internal World(Host host) => this.host = host;

    public IReadOnlyList<GameObject> Objects => objects;

    internal void Register(GameObject obj) => objects.Add(obj);

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = nextSequence++;
        components.Add(c);
        host.OnComponentAdded(c);
        // Outside a build, a component on an inactive object is not queued: OnActiveChanged wakes
        // it when the object becomes active.
        if (buildDepth > 0) pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Runs build with Awake held back until it returns (nested builds wait for the outermost).</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            // Lowered before the flush, so components that an Awake adds directly are woken at
            // once. Being in finally, this also runs when build throws, and what was made until
            // then is still woken.
            buildDepth--;
            if (buildDepth == 0) FlushAwake();
        }
    }

    internal GameObject Instantiate(Template template, Transform? parent)
    {
        GameObject? made = null;
        Build(() =>
        {
            made = new GameObject(template.Name, parent);
            template.Build(made);
            // The build may have renamed the object; it ends up with the template's name
            // regardless.
            made.Name = template.Name;
        });
        return made!;
    }

    private void FlushAwake()
    {
        // Awake may build more objects; those join the list and are woken in this same pass.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            // A component can be queued twice, by its creation and by an activation during the
            // build; Awoken lets only the first entry through. Inactive ones are dropped here and
            // left to OnActiveChanged.
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        pendingAwake.Clear();
    }

    private void Wake(Component c)
    {
        // Set before Awake runs: a Build inside Awake flushes the same list again from index 0 and
        // would otherwise wake this component a second time.
        c.Awoken = true;
        host.Invoke(c, static x => x.Awake(), "Awake");
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
        Enable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        host.Invoke(c, static x => x.OnEnable(), "OnEnable");
        // Switching a component off and on before its Start leaves one queue entry, not two.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        // OnDisable runs only as the counterpart of an earlier OnEnable.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        host.Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    internal void OnActiveChanged(GameObject obj, bool wasActive)
    {
        // The caller reads wasActive before its change. Moving an active object under an inactive
        // parent gives true against false, so the subtree is disabled; equal values mean nothing
        // to do.
        var now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        Walk(obj, now);

        void Walk(GameObject o, bool active)
        {
            // A child that is inactive by itself does not change with its parent.
            if (o != obj && !o.ActiveSelf) return;
            // Copied because the hooks may add or remove components while the loop runs.
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (active)
                {
                    if (!c.Awoken) { if (buildDepth > 0) pendingAwake.Add(c); else Wake(c); }
                    else if (c.Enabled) Enable(c);
                }
                else
                {
                    Disable(c);
                    host.Routines.StopOwnedBy(c);
                }
            }
            foreach (var child in o.Transform.Children.ToArray()) Walk(child.GameObject, active);
        }
    }

    /// <summary>Start for every component queued before its first Update; those made meanwhile too.</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // Cleared even if Start is skipped below, so that a component disabled meanwhile can
            // be queued again by its next Enable.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            host.Invoke(c, static x => x.Start(), "Start");
        }
        pendingStart.Clear();
    }

    internal void RunUpdates()
    {
        // Fixed up front: with 5 components, a sixth added by the third one's Update waits for the
        // next pass. Compact must not run during the loop, as a shorter list would put the index
        // out of range.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled) host.Invoke(c, static x => x.Update(), "Update");
        }
    }

    internal void RunLateUpdates()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled) host.Invoke(c, static x => x.LateUpdate(), "LateUpdate");
        }
    }

    internal void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        destroyObjects.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        destroyComponents.Add(c);
    }

    /// <summary>The end of the frame: what was destroyed during it goes now.</summary>
    internal void FlushDestroys()
    {
        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < destroyComponents.Count; i++) DestroyNow(destroyComponents[i]);
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++) DestroyNow(destroyObjects[i]);
        destroyObjects.Clear();
        Compact();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Set before the components go, so a repeated call returns at once and the component
        // overload leaves this object's component list alone.
        obj.IsDestroyed = true;
        foreach (var c in obj.Components.ToArray()) DestroyNow(c);
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        obj.Transform.Parent?.DetachChild(obj.Transform);
        needsCompaction = true;
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        host.Routines.StopOwnedBy(c);
        // OnDisable comes while the component does not yet count as destroyed; the flag follows,
        // ahead of OnDestroy, so destroying it again from there does nothing.
        if (c.Awoken && c.GameObject.ActiveInHierarchy) Disable(c);
        c.IsDestroyed = true;
        if (c.Awoken) host.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        host.OnComponentRemoved(c);
        if (!c.GameObject.IsDestroyed) c.GameObject.RemoveComponent(c);
        needsCompaction = true;
    }

    private void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        components.RemoveAll(static c => c.IsDestroyed);
        objects.RemoveAll(static o => o.IsDestroyed);
    }

    /// <summary>Destroys every object not kept across scene loads, at once (the end of the frame of a load).</summary>
    internal void UnloadScene()
    {
        // Only top-level objects are tested; children share their root's fate, whatever their own
        // IsKept says.
        foreach (var obj in objects.ToArray())
            if (obj.Transform.Parent == null && !obj.IsKept) DestroyNow(obj);
        Compact();
    }

    internal void QuitAll()
    {
        // The quit hooks all run before the first object is destroyed, so they still find the
        // others in place.
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed && c.Awoken) host.Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        foreach (var obj in objects.ToArray())
            if (obj.Transform.Parent == null) DestroyNow(obj);
        Compact();
    }

    internal GameObject? Find(Func<GameObject, bool> match)
    {
        // Destroyed objects stay listed until Compact and are skipped; those merely queued for
        // destruction are still found.
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && match(o)) return o;
        return null;
    }

    internal T? FindComponent<T>() where T : Component
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }
}
