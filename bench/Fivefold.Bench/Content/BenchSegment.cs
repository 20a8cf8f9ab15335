using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Bench.Content;

/// <summary>A component with the kinds of fields game components carry: numbers, vectors, references, a list.</summary>
public sealed class BenchSegment : Component
{
    public float length = 1f;
    public float stiffness = 0.5f;
    public int index;
    public Vector3 axis = Vector3.UnitX;
    public Quaternion rest = Quaternion.Identity;
    public string label = "";
    public Transform? next;
    public BenchSegment? root;
    public List<float> limits = new();
}
