namespace Fivefold.Engine.Loop;

public sealed partial class Runtime
{
    /// <summary>Set by <see cref="Quit"/>: the front end ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the front end running this game to close it after this frame.</summary>
    public void Quit() => QuitRequested = true;
}
