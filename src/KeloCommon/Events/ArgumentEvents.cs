using System.Numerics;
using Platform;

namespace KeloCommon;

/// <summary>
/// A notification with one argument that a scene's layout binds receivers to. Receivers run in the
/// order they were added; one that is added or removed during a raise takes effect from the next raise.
/// </summary>
public class ArgumentEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray()) listener(value);
    }
}

// Open to the UI kit, whose switches raise the same notification under their own namespace.
public class BoolEvent : ArgumentEvent<bool>;

public sealed class IntEvent : ArgumentEvent<int>;

public sealed class FloatEvent : ArgumentEvent<float>;

public sealed class StringEvent : ArgumentEvent<string>;

public sealed class Vector3Event : ArgumentEvent<Vector3>;

public sealed class ObjectEvent : ArgumentEvent<GameObject>;
