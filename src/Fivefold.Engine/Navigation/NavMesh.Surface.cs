using System.Numerics;

namespace Fivefold.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// Moves a point standing on <paramref name="poly"/> toward (x, z) = <paramref name="to"/> over the
    /// surface: up and down steps, onto neighbouring polygons, sliding along the edge where the move
    /// would leave the mesh. Returns the polygon the point ends on.
    /// </summary>
    internal int MoveAlongSurface(int poly, Vector3 from, Vector2 to, out Vector3 result)
    {
        float step = Settings.StepHeight + 1e-3f;
        if ((uint)poly < (uint)polygons.Length)
        {
            ref readonly var p = ref polygons[poly];
            if (p.ContainsXZ(to.X, to.Y, 1e-4f))
            {
                result = new Vector3(to.X, p.HeightAt(to.X, to.Y), to.Y);
                return poly;
            }
            for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
            {
                ref readonly var n = ref polygons[links[l].To];
                if (!n.ContainsXZ(to.X, to.Y, 1e-4f)) continue;
                float y = n.HeightAt(to.X, to.Y);
                if (MathF.Abs(y - from.Y) > step) continue;
                result = new Vector3(to.X, y, to.Y);
                return links[l].To;
            }
        }
        int found = Locate(to.X, to.Y, from.Y, step);
        if (found >= 0)
        {
            result = new Vector3(to.X, polygons[found].HeightAt(to.X, to.Y), to.Y);
            return found;
        }
        // Off the mesh: stop at the nearest point of this polygon or its neighbours, which slides along walls.
        var target = new Vector3(to.X, from.Y, to.Y);
        if ((uint)poly >= (uint)polygons.Length)
        {
            var hit = Nearest(target, float.PositiveInfinity, -1);
            result = hit.Hit ? hit.Position : from;
            return hit.Polygon;
        }
        int best = poly;
        var bestPoint = ClosestPoint(polygons[poly], target);
        float bestDistance = Vector3.DistanceSquared(bestPoint, target);
        ref readonly var here = ref polygons[poly];
        for (int l = here.FirstLink; l < here.FirstLink + here.LinkCount; l++)
        {
            var c = ClosestPoint(polygons[links[l].To], target);
            float d = Vector3.DistanceSquared(c, target);
            if (d < bestDistance) { bestDistance = d; bestPoint = c; best = links[l].To; }
        }
        result = bestPoint;
        return best;
    }
}
