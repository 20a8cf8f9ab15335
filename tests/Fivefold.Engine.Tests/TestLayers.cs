using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests;

/// <summary>Layers a game would name; the engine's tests name a few of their own.</summary>
internal static class TestLayers
{
    public const int Ground = 8;
    public const int HandCore = 9;
    public const int Ragdoll = 13;

    public static readonly LayerTable Table = new((Ground, "Ground"), (HandCore, "Hand/Core"), (Ragdoll, "Ragdoll"));
}
