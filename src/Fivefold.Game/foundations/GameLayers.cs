using Fivefold.Engine.Physics;

namespace Fivefold.Game.Foundations;

/// <summary>The game's layers: their numbers for code and their names for level files.</summary>
public static class GameLayers
{
    public const int TransparentFX = 1;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int HandCore = 9;
    public const int Hand = 10;
    public const int Finger = 11;
    public const int Enemy = 12;
    public const int Ragdoll = 13;
    public const int Interactable = 14;
    public const int Collectable = 15;
    public const int Obstacle = 16;
    public const int Trigger = 17;

    /// <summary>The names level files use; built once, never changed.</summary>
    public static readonly LayerTable Table = new(
        (TransparentFX, "TransparentFX"),
        (Water, "Water"),
        (UI, "UI"),
        (Ground, "Ground"),
        (HandCore, "Hand/Core"),
        (Hand, "Hand"),
        (Finger, "Finger"),
        (Enemy, "Enemy"),
        (Ragdoll, "Ragdoll"),
        (Interactable, "Interactable"),
        (Collectable, "Collectable"),
        (Obstacle, "Obstacle"),
        (Trigger, "Trigger"));
}
