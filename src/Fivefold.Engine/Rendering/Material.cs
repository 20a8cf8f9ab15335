using Fivefold.Engine.Scene;
namespace Fivefold.Engine.Rendering;

/// <summary>Surface look shared by renderers: a main tint, a secondary tint for weighted vertices, and lighting switches.</summary>
[Serializable]
public sealed class Material
{
    public Material(Color color) => Color = color;

    public Material() : this(Color.White) { }

    [field: SerializeField] public Color Color { get; set; }
    [field: SerializeField] public Color SecondaryColor { get; set; } = Color.White;

    /// <summary>Drawn in its flat colour, without light or fog.</summary>
    [field: SerializeField] public bool Unlit { get; set; }

    /// <summary>Strength of the highlight where the light reflects toward the camera (0 = matte).</summary>
    [field: SerializeField] public float Specular { get; set; } = 0.15f;
}
