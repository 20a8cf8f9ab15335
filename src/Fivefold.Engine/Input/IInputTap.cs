namespace Fivefold.Engine.Input;

/// <summary>Sees (and may replace) each frame's input right after the backend wrote it, before anything reads it.</summary>
public interface IInputTap
{
    void OnRead(InputSnapshot snapshot);
}
