using System.Text;
using System.Text.Json;

namespace Services.Analytics;

/// <summary>One text parameter of an event.</summary>
public readonly record struct EventParameter(string Name, string Value);

/// <summary>
/// The analytics service: every event is appended as one JSON line (time, name, parameters in order)
/// to "analytics/events.jsonl" in the data folder. Nothing leaves the machine. A failed write throws,
/// as a failed send would, so the caller's own error handling sees it.
/// </summary>
public static class AnalyticsService
{
    private static AnalyticsRecorder Recorder => ServiceRuntime.Current.Analytics;

    public static void LogEvent(string name) => Recorder.Record(name, Array.Empty<EventParameter>());

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        Recorder.Record(name, new[] { new EventParameter(parameterName, parameterValue) });

    public static void LogEvent(string name, params EventParameter[] parameters) => Recorder.Record(name, parameters);

    /// <summary>The events file of this run, or none without a data folder.</summary>
    public static string? EventsFilePath => Recorder.FilePath;
}

internal sealed class AnalyticsRecorder(ServiceRuntime runtime)
{
    public const string FOLDER = "analytics";
    public const string FILE = "events.jsonl";

    private readonly object gate = new();

    public string? FilePath => runtime.DataFolder is { } dir ? Path.Combine(dir, FOLDER, FILE) : null;

    public void Record(string name, IReadOnlyList<EventParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        string line = ToJsonLine(DateTime.UtcNow, name, parameters);
        var path = FilePath;
        if (path == null) return;
        lock (gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // UTF-8 without a byte-order mark: a JSON-lines reader takes every line, the first one too.
            using var file = Platform.SafeFile.OpenAppend(path);
            file.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
    }

    internal static string ToJsonLine(DateTime timeUtc, string name, IReadOnlyList<EventParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", timeUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartArray("params");
            foreach (var p in parameters)
            {
                ArgumentNullException.ThrowIfNull(p.Name, "parameter name");
                json.WriteStartObject();
                json.WriteString("name", p.Name);
                json.WriteString("value", p.Value);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
