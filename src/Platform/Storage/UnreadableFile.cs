using System.Globalization;

namespace Platform;

/// <summary>
/// What every store does with a file it cannot use (not its format, a value out of range, not a regular
/// file): moves it out of the way under its name, a mark and the time, so its bytes are kept for the player
/// and the store starts anew; the log says why and where it went.
/// </summary>
public static class UnreadableFile
{
    /// <param name="path">The file (or whatever stands at its name, a folder too).</param>
    /// <param name="mark">What the new name adds before the time, e.g. ".corrupt-".</param>
    /// <param name="what">What the file is, for the log ("Preferences file").</param>
    /// <param name="problem">What went wrong, e.g. "could not be read (not JSON)".</param>
    /// <param name="then">What happens now, e.g. "defaults apply".</param>
    /// <returns>Where the file went, or none when it could not be moved (logged as well).</returns>
    public static string? SetAside(string path, string mark, string what, string problem, string then, Action<LogLevel, string> log)
    {
        var stamped = path + mark + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);
        var aside = stamped;
        try
        {
            for (int i = 2; Path.Exists(aside); i++) aside = $"{stamped}-{i}";
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (!SafeFile.MoveWhole(path, aside)) throw new IOException($"{aside} exists already");
            log(LogLevel.Warning, $"{what} {path} {problem}; set aside as {aside}, {then}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Warning, $"{what} {path} {problem} nor set aside ({e.Message}); {then}");
            return null;
        }
    }
}
