using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Rendering;

/// <summary>Draws a mesh with its object's world transform while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    readonly MaterialPropertyBlock overrides = new();
    RenderWorld? world;

    [field: SerializeField] public Mesh? Mesh { get; set; }
    [field: SerializeField] public Material Material { get; set; } = new();

    /// <summary>Catches the soft shadow discs of bodies above it (the default ground probe looks only at receivers).</summary>
    [field: SerializeField] public bool ReceivesShadows { get; set; } = true;

    /// <summary>The main tint after overrides ("_Color" / "_TintColor").</summary>
    public Color MainColor => overrides.TryGetMainTint(out var c) ? c : Material.Color;

    /// <summary>The secondary tint after overrides ("_Color1_L").</summary>
    public Color SecondaryColor => overrides.TryGetColor(MaterialProperty.SecondaryColor, out var c) ? c : Material.SecondaryColor;

    protected override void Awake() => world = Runtime.GetOrAddSystem<RenderWorld>();
    protected override void OnEnable() => world?.Add(this);
    protected override void OnDisable() => world?.Remove(this);

    /// <summary>Copies the block's overrides onto this renderer (replacing earlier ones); null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null) overrides.Clear();
        else block.CopyTo(overrides);
    }

    /// <summary>The world-space box around the mesh, or false without a mesh.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (Mesh == null || Mesh.VertexCount == 0) return false;
        var m = Transform.LocalToWorldMatrix;
        var lo = Mesh.BoundsMin;
        var hi = Mesh.BoundsMax;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return true;
    }
}
