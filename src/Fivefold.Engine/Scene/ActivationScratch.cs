namespace Fivefold.Engine.Scene;

/// <summary>
/// Reused copies of an object's components and children for the walk that switches it on or off.
/// One pair of arrays per nesting level (a callback may switch other objects), kept by the game, so
/// switching objects makes no garbage once each level has been reached.
/// </summary>
internal sealed class ActivationScratch
{
    readonly List<Component[]> components = new();
    readonly List<Transform[]> transforms = new();
    int componentDepth, transformDepth;

    public Component[] RentComponents(int count) => Rent(components, ref componentDepth, count);

    public void ReturnComponents(Component[] array, int count)
    {
        Array.Clear(array, 0, count);
        componentDepth--;
    }

    public Transform[] RentTransforms(int count) => Rent(transforms, ref transformDepth, count);

    public void ReturnTransforms(Transform[] array, int count)
    {
        Array.Clear(array, 0, count);
        transformDepth--;
    }

    static T[] Rent<T>(List<T[]> levels, ref int depth, int count)
    {
        if (depth == levels.Count) levels.Add(new T[Math.Max(8, count)]);
        var a = levels[depth];
        if (a.Length < count) levels[depth] = a = new T[Math.Max(count, a.Length * 2)];
        depth++;
        return a;
    }
}
