/*
 * Plays each Runner level to its end panel and, before every frame step, measures how deep each
 * planted fingertip lies inside the level's solid colliders. A collider that contains the tip is
 * turned into world triangles, and the distance to the nearest one is the depth. The deepest case
 * is kept with its description and judged after the level is won.
 */
using System.Numerics;
using Fivefold.Content;
using Fivefold.Engine.Physics;
using Fivefold.Game.Hand;

namespace Fivefold.Playtests.Runner;

/// <summary>
/// Fingertips stand on the course, never in it: while the autopilot plays a level, no planted
/// fingertip lies more than a hair inside any solid collider of the level.
/// </summary>
public sealed class PlantedFingertipPlaytests
{
    /// <summary>
    /// Depth allowed before the test fails, in world units: a tip 0.03 inside passes, 0.06 fails.
    /// </summary>
    const float MaxDepth = 0.05f;
    const float PlantedReach = 0.05f;

    public static TheoryData<int> Levels => new(GameContent.RunnerLevels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoPlantedFingertip_SitsInsideACollider_WhileTheAutopilotWins(int buildIndex)
    {
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, buildIndex - 1));
        Assert.True(run.StepUntil(() => run.Scene == buildIndex && run.OnHud, 4f), run.Describe());
        var hand = run.Hand!;
        // Gathered once, when the round starts, so the loop below has to skip colliders destroyed
        // or switched off since. Triggers and the hand's own colliders don't count as course.
        var solids = run.Runtime.FindObjectsOfType<Collider>()
            .Where(c => !c.IsTrigger && !c.Transform.IsChildOf(hand.Transform)).ToList();
        var triangles = new List<Vector3>();
        float deepest = 0f;
        string where = "";
        int planted = 0;

        bool ended = run.StepUntil(() =>
        {
            foreach (var stepper in hand.steppers)
            {
                var worker = stepper.GetWorker();
                var target = worker.GetTarget();
                var tip = worker.GetEndEffector().Position;
                // Planted: not stepping, and the tip has reached its target on the ground.
                if (stepper.isStepping || !target.grounded || Vector3.Distance(tip, target.position) > PlantedReach) continue;
                planted++;
                foreach (var solid in solids)
                {
                    // ClosestPoint gives back the very point it was asked about when that point is
                    // inside, so any other result means the tip is outside.
                    if (solid.IsDestroyed || !solid.IsActiveAndEnabled || solid.ClosestPoint(tip) != tip) continue;
                    triangles.Clear();
                    solid.GetWorldTriangles(triangles);
                    float depth = DistanceToSurface(tip, triangles);
                    if (depth <= deepest) continue;
                    deepest = depth;
                    where = $"{stepper.Name} {depth:0.000} inside {solid.SceneObject.Name} at {tip}, frame {run.Frames}";
                }
            }
            return run.OnWinPanel || run.OnLosePanel;
        }, 60f);

        Assert.True(ended && run.OnWinPanel, $"not won: {run.Describe()}");
        // Counts fingertips per frame, not frames. Without it, a run in which no tip ever counted
        // as planted would pass with depth 0.
        Assert.True(planted > 300, $"only {planted} planted fingertip frames were seen");
        Assert.True(deepest <= MaxDepth, $"deepest planted fingertip: {where}");
    }

    /// <summary>
    /// Every three corners form one triangle. An empty list gives infinity, which the caller would
    /// report as the deepest tip.
    /// </summary>
    static float DistanceToSurface(Vector3 p, List<Vector3> corners)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < corners.Count; i += 3)
            best = MathF.Min(best, Vector3.Distance(p, ClosestOnTriangle(p, corners[i], corners[i + 1], corners[i + 2])));
        return best;
    }

    // The usual region test over the triangle's vertices, edges and face.
    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab: d1 / (d1 - d3) is the fraction of the way from a to b. With a
        // (0,0,0), b (4,0,0), c (0,4,0) and p (1,-1,0), d1 is 4 and d3 is -12, so 4/16 gives
        // (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Past all the vertex and edge cases p projects onto the face, and the three values become
        // weights once divided by their sum. In the same triangle, p (1,1,2) gives va 128, vb 64
        // and vc 64, so the result is (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
