namespace Fivefold.Engine.Tests.Physics;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Console log capture";
}

/// <summary>The lines of one game's log while it is alive, as one text.</summary>
internal sealed class LogCapture(Engine.Loop.Runtime runtime) : IDisposable
{
    readonly Engine.Logging.LogCapture capture = runtime.Log.Capture();

    public string Text => string.Join("\n", capture.Messages);

    public void Dispose() => capture.Dispose();
}
