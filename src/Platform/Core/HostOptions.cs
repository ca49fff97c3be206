namespace Platform;

/// <summary>How a host runs. The defaults suit the game in its window.</summary>
public sealed class HostOptions
{
    /// <summary>Every frame lasts exactly this long (headless runs); none: frames take the time they really take.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Frames per second the loop aims at; 0 or less leaves the pace to the backend.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Echo the debug log to the console.</summary>
    public bool WriteLogToConsole { get; init; } = true;

    /// <summary>Append the debug log to this file; none: no log file.</summary>
    public string? LogFilePath { get; init; }

    /// <summary>An exception in a component's hook or routine is logged as an error; with this set it is thrown on
    /// as well (tests), instead of the game going on.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The screen's safe area in pixels (the part not covered by notches); none: the whole screen.</summary>
    public RectF? SafeArea { get; init; }
}
