/*
 * Checks the shipped content through the game's own build list, one test case per file. The
 * overlap test loads a level into a fresh runtime and probes its ground colliders against each
 * other, while the layout test reads the raw text and loads nothing.
 */
using System.Numerics;
using Fivefold.Content;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;

namespace Fivefold.Game.Tests.Level;

/// <summary>
/// The shipped levels as files: their walkable blocks touch at most (none reaches into another, so
/// no walkable face lies buried), and every file keeps its vectors and colours on one line.
/// </summary>
public sealed class ShippedLevelLayoutTests
{
    /// <summary>
    /// Skips the build list up to and including the menu, which leaves the levels listed after it.
    /// </summary>
    public static TheoryData<string> Levels => new(GameContent.BuildList.Skip(GameContent.MenuIndex + 1).Select(e => e.file));

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoWalkableBlock_ReachesIntoAnother(string file)
    {
        var runtime = new Runtime(1);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        SceneFile.Load(runtime, content, file);
        runtime.Tick(1f / 60f);
        var ground = runtime.FindObjectsOfType<Collider>()
            .Where(c => !c.IsTrigger && c.AttachedRigidBody == null && c.SceneObject.Layer == Fivefold.Game.Foundations.GameLayers.Ground).ToList();
        // A level whose ground was not found would pass the loops below without comparing
        // anything.
        Assert.True(ground.Count >= 4, $"only {ground.Count} walkable blocks in {file}");

        var corners = new List<Vector3>();
        foreach (var a in ground)
        {
            // The list is reused from block to block, so it must be emptied or the last block's
            // corners would shift this one's centre.
            corners.Clear();
            a.GetWorldTriangles(corners);
            var centre = corners.Aggregate(Vector3.Zero, (s, c) => s + c) / corners.Count;
            // The centre is probed too because two bars crossing like a plus sign overlap there
            // while the corners of both stay outside.
            foreach (var corner in corners.Append(centre))
            {
                // Moving each corner 3% toward the centre keeps blocks that only touch from
                // counting: a corner 5 units from the centre is probed 0.15 further in.
                var inside = Vector3.Lerp(corner, centre, 0.03f);
                // ClosestPoint gives back the very point it was asked about when that point lies
                // inside the collider, so an unchanged point means an overlap.
                foreach (var b in ground)
                    if (b != a) Assert.True(b.ClosestPoint(inside) != inside, $"{a.SceneObject.Name} reaches into {b.SceneObject.Name} at {inside}");
            }
        }
    }

    public static TheoryData<string> Files => new(GameContent.BuildList.Select(e => e.file).Concat(GameContent.PrefabFiles.Select(p => p.file)));

    [Theory]
    [MemberData(nameof(Files))]
    public void File_KeepsEachVectorOnOneLine(string file)
    {
        var lines = File.ReadAllLines(Path.Combine(GameContent.DefaultRoot, file));
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim().TrimEnd(',');
            // A line holding just "1.5," is an element of a spread-out list, while a line with a
            // key or brackets does not parse. The invariant culture keeps the decimal point valid
            // under any system locale.
            bool loneNumber = line.Length > 0 && double.TryParse(line, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
            Assert.False(loneNumber, $"{file}:{i + 1}: a vector or list spread over lines");
        }
    }
}
