using Fivefold.Engine.Scene;

namespace Fivefold.Game.Interface;

/// <summary>A common mark for panel objects in the level data; the game's own panels do not derive from it.</summary>
public class UiPanel_Base : Component
{
}
