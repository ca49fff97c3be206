namespace Services;

// Stands in for the platform's debug log until it lands on main; removed then.
public enum LogLevel { Info, Warning, Error }

internal static class ShimLog
{
    public static void Write(LogLevel level, string message) => Console.Error.WriteLine($"{level}: {message}");
}
