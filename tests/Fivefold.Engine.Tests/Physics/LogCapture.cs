namespace Fivefold.Engine.Tests.Physics;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Console log capture";
}

/// <summary>The engine log's lines on this thread while it is alive, as one text.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly Engine.Logging.LogCapture capture = Engine.Logging.Log.Capture();

    public string Text => string.Join("\n", capture.Messages);

    public void Dispose() => capture.Dispose();
}
