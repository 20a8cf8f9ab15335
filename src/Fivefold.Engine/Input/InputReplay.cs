using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Input;

/// <summary>
/// Plays a recording back: each frame's input replaces whatever the backend read, the screen
/// takes the recorded size, and the world hash is checked at every recorded checkpoint. The
/// driver ticks with <see cref="NextDeltaTime"/> until <see cref="Finished"/>.
/// </summary>
public sealed class InputReplay(InputRecording recording) : EngineSystem, IInputTap
{
    int index;

    public InputRecording Recording { get; } = recording;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => index;

    public bool Finished => index >= Recording.Frames.Count;

    /// <summary>The real frame time the next frame was recorded with.</summary>
    public float NextDeltaTime => Finished ? 1f / 60f : Recording.Frames[index].DeltaTime;

    /// <summary>The first checkpoint frame whose world differed from the recording's, or null while all agreed.</summary>
    public int? FirstDivergence { get; private set; }

    protected internal override void Attached() => Runtime.GetOrAddSystem<InputSystem>().Tap = this;

    public void OnRead(InputSnapshot snapshot)
    {
        if (Finished) { snapshot.Clear(); return; }
        var f = Recording.Frames[index++];
        var world = Runtime.GetSystem<RenderWorld>();
        if (world != null && (world.ScreenWidth != f.ScreenWidth || world.ScreenHeight != f.ScreenHeight))
            world.SetScreenSize(f.ScreenWidth, f.ScreenHeight);
        f.CopyTo(snapshot);
    }

    protected internal override void EndOfFrame()
    {
        if (FirstDivergence != null || !Recording.Checkpoints.TryGetValue(index, out ulong expected)) return;
        if (WorldHash.Of(Runtime) != expected) FirstDivergence = index;
    }

    /// <summary>Whether the world now has the hash the recording ended with.</summary>
    public bool MatchesFinalHash(out ulong hash)
    {
        hash = WorldHash.Of(Runtime);
        return hash == Recording.FinalHash;
    }
}
