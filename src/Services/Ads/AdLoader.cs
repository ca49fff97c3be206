namespace Services.Ads;

/// <summary>The load step every callback-loaded format shares: after the load delay the callback gets
/// a new ad, or the error the stand-in was told to give for that format.</summary>
internal static class AdLoader
{
    public static void Load<T>(ServiceRuntime runtime, AdFormat format, AdRequest request,
        Func<T> create, Action<T?, AdError?> onLoaded) where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        runtime.Touch();
        var fault = runtime.Options.FaultFor(format);
        runtime.Loop.Post(runtime.Options.AdLoadDelay, () =>
        {
            switch (fault)
            {
                case AdFault.NoFill: onLoaded(null, AdError.NoFill()); break;
                case AdFault.LoadError: onLoaded(null, AdError.Internal()); break;
                default: onLoaded(create(), null); break;
            }
        });
    }
}
