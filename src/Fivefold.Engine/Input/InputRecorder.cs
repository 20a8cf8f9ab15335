using System.Globalization;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Input;

/// <summary>
/// Writes a run to a replay file as it is played (see <see cref="InputRecording"/>): each
/// frame's input after the backend read it, a world hash every 100 frames, and on
/// <see cref="Finish"/> the end line with the last hash. Add it before the first frame.
/// </summary>
public sealed class InputRecorder : EngineSystem, IInputTap, IDisposable
{
    readonly TextWriter writer;
    readonly InputRecording.Frame frame = new();
    string? lastLine;
    int width, height;
    bool finished;

    /// <param name="writer">Where the lines go; the recorder closes it when finished.</param>
    public InputRecorder(TextWriter writer, int seed, int? level, byte[]? settings)
    {
        this.writer = writer;
        InputRecording.WriteHeader(writer, seed, level, settings);
    }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount { get; private set; }

    protected internal override void Attached() => Runtime.GetOrAddSystem<InputSystem>().Tap = this;

    public void OnRead(InputSnapshot snapshot)
    {
        if (finished) return;
        var world = Runtime.GetSystem<RenderWorld>();
        int w = world?.ScreenWidth ?? Screen.DefaultWidth, h = world?.ScreenHeight ?? Screen.DefaultHeight;
        if (w != width || h != height)
        {
            width = w;
            height = h;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"s {w} {h}"));
            lastLine = null;
        }
        frame.DeltaTime = Runtime.Time.UnscaledDeltaTime;
        frame.CopyFrom(snapshot);
        string line = frame.Line();
        writer.WriteLine(line == lastLine ? "=" : line);
        lastLine = line;
        FrameCount++;
    }

    protected internal override void EndOfFrame()
    {
        if (finished || FrameCount == 0 || FrameCount % InputRecording.CheckpointEvery != 0) return;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"h {FrameCount} {WorldHash.Of(Runtime):x16}"));
    }

    /// <summary>Writes the end line with the world's hash now and closes the file; returns that hash.</summary>
    public ulong Finish()
    {
        ulong hash = WorldHash.Of(Runtime);
        if (finished) return hash;
        finished = true;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {FrameCount} {hash:x16}"));
        writer.Dispose();
        var input = Runtime.GetSystem<InputSystem>();
        if (input != null && ReferenceEquals(input.Tap, this)) input.Tap = null;
        return hash;
    }

    public void Dispose() => Finish();
}
