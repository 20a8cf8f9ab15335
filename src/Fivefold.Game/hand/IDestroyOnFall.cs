namespace Fivefold.Game.Hand;

/// <summary>Something that is not an entity and is removed, not killed, when it falls into a fatal zone.</summary>
public interface IDestroyOnFall
{
    void DestroyOnFall();
}
