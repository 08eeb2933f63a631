using System.Globalization;
using System.Text.Json;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Host;

/// <summary>A local analytics service: each design event is appended as one JSON line (time, identifier, value) to a file.</summary>
public sealed class AnalyticsFile(string path, ILog log) : IAnalytics
{
    private readonly object _gate = new();
    private bool _failed;

    public const string FileName = "analytics.jsonl";

    /// <summary>The analytics file beside the preference store's file.</summary>
    public static string PathBeside(string prefsPath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FileName);

    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    public void DesignEvent(string eventId, float value)
    {
        // written field by field: the trimmed package has no reflection-based serializer
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("id", eventId);
            w.WriteNumber("value", value);
            w.WriteEndObject();
        }
        var line = System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        lock (_gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failed) return;
                _failed = true;
                log.Write("Analytics events cannot be written to " + path + ": " + e.Message);
            }
        }
    }
}
