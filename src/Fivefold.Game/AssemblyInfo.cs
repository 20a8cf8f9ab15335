namespace Fivefold.Game;
