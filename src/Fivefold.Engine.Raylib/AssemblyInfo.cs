namespace Fivefold.Engine.Raylib;
