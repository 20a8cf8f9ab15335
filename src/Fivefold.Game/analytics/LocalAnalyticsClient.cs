using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Fivefold.Engine.Logging;

namespace Fivefold.Game.Analytics;

/// <summary>
/// A service client that keeps each call as one JSON line in its own file, with the time of the call and
/// its name: <c>{"time":"…","call":"…",…}</c>. Nothing leaves the machine.
/// </summary>
public abstract class LocalAnalyticsClient : IDisposable
{
    readonly JsonLinesJournal journal;

    protected LocalAnalyticsClient(string path, Logger log) => journal = new JsonLinesJournal(path, log);

    /// <summary>The file the calls are recorded in.</summary>
    public string Path => journal.Path;

    /// <summary>Waits until every recorded call is in the file; false if <paramref name="timeout"/> ran out first.</summary>
    public bool Flush(TimeSpan timeout) => journal.Flush(timeout);

    public void Dispose() => journal.Dispose();

    /// <summary>Records the call <paramref name="call"/>; <paramref name="fields"/> adds its arguments.</summary>
    protected void Record(string call, Action<Utf8JsonWriter>? fields = null, Action<bool>? written = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("call", call);
            fields?.Invoke(writer);
            writer.WriteEndObject();
        }
        journal.Append(Encoding.UTF8.GetString(buffer.WrittenSpan), written);
    }
}
