namespace Platform;

/// <summary>How a host runs. The defaults suit the game in its window.</summary>
public sealed record HostOptions
{
    /// <summary>Every frame lasts exactly this long (headless runs); none: frames take the time they really take.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Frames per second the loop aims at; 0 or less leaves the pace to the backend.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Echo the debug log to the console.</summary>
    public bool WriteLogToConsole { get; init; } = true;

    /// <summary>Append the debug log to this file; none: no log file.</summary>
    public string? LogFilePath { get; init; }

    /// <summary>How many lines the log keeps in memory and how large its file grows before it is rotated.</summary>
    public LogLimits LogLimits { get; init; } = new();

    /// <summary>An exception in a component's hook or routine is logged as an error; with this set it is thrown on
    /// as well (tests), instead of the game going on.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The screen's safe area in pixels (the part not covered by notches); none: the whole screen.</summary>
    public RectF? SafeArea { get; init; }

    /// <summary>Names the application's data folders.</summary>
    public string AppName { get; init; } = "game";

    /// <summary>Where preferences, logs and data go; none: the XDG folders for AppName.</summary>
    public DataFolders? Folders { get; init; }

    /// <summary>The folder of settings assets and localisation tables; none: Resources beside the program.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>A development build (--dev).</summary>
    public bool Development { get; init; }

    /// <summary>The interface language; none: the system locale's.</summary>
    public string? Language { get; init; }

    /// <summary>Seed of the random numbers; none: a different one each run.</summary>
    public int? Seed { get; init; }

    /// <summary>What opens web addresses; none: the system's opener.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The options a game run from the command line gets: its data folders (or --data-dir), --dev and
    /// --lang, and a log file in the data folder.</summary>
    public static HostOptions ForLaunch(string appName, LaunchOptions launch)
    {
        var folders = DataFolders.Resolve(appName, launch.DataDir);
        return new HostOptions
        {
            AppName = appName,
            Folders = folders,
            LogFilePath = folders.LogFile,
            Development = launch.Development,
            Language = launch.Language,
        };
    }
}
