namespace Fivefold.Engine.Input;

/// <summary>Where input comes from: the window's devices, or a script in tests and the autopilot.</summary>
public interface IInputBackend
{
    /// <summary>Writes the current state into <paramref name="snapshot"/>; called once per frame before Update.</summary>
    void Read(InputSnapshot snapshot);
}
