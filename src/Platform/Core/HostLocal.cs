using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// A value kept per running host. What a game keeps "for the whole process" (a service's single
/// instance) belongs to its host's run, so hosts side by side (tests on parallel threads) never share
/// it. Without a current host there is one value for the process.
/// </summary>
// The table it keeps them in can make a T itself, so T keeps its constructor through trimming.
public sealed class HostLocal<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : class
{
    private readonly ConditionalWeakTable<Host, T> perHost = new();
    private T? withoutHost;

    public T? Value
    {
        get
        {
            var host = Host.Current;
            if (host == null) return withoutHost;
            return perHost.TryGetValue(host, out var value) ? value : null;
        }
        set
        {
            var host = Host.Current;
            if (host == null) withoutHost = value;
            else if (value == null) perHost.Remove(host);
            else perHost.AddOrUpdate(host, value);
        }
    }

    /// <summary>The value, made by create when there is none yet.</summary>
    public T GetOrCreate(Func<T> create)
    {
        var value = Value;
        if (value != null) return value;
        value = create();
        Value = value;
        return value;
    }
}
