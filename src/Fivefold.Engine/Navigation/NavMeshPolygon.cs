namespace Fivefold.Engine.Navigation;

/// <summary>
/// One polygon of the mesh: a rectangle in X and Z lying on the plane y = A·x + B·z + C, with its
/// links to the polygons it borders. Convex, so any straight line inside it is walkable.
/// </summary>
public readonly record struct NavMeshPolygon(float MinX, float MaxX, float MinZ, float MaxZ, float A, float B, float C, int FirstLink, int LinkCount, int Island)
{
    public float HeightAt(float x, float z) => A * x + B * z + C;

    public bool ContainsXZ(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}
