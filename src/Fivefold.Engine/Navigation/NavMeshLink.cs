using System.Numerics;

namespace Fivefold.Engine.Navigation;

/// <summary>A shared edge from one polygon into <paramref name="To"/>, as its two end points in X and Z.</summary>
public readonly record struct NavMeshLink(int To, Vector2 A, Vector2 B)
{
    public Vector2 Mid => (A + B) * 0.5f;
}
