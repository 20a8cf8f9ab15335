namespace Fivefold.Engine.Tests.Physics;

/// <summary>The lines of one game's log while it is alive, as one text.</summary>
internal sealed class LogCapture(Engine.Loop.Runtime runtime) : IDisposable
{
    readonly Engine.Logging.LogCapture capture = runtime.Log.Capture();

    public string Text => string.Join("\n", capture.Messages);

    public void Dispose() => capture.Dispose();
}
