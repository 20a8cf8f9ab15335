/*
 * Builds a finger of two joints and a tip, copies its root with Runtime.Instantiate and inspects
 * the solver on the copy. Plain settings must carry over by value, while Transform references must
 * be redirected from the source hierarchy to the matching objects in the copy.
 */
using System.Numerics;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Tests.Ik;

public sealed class CcdIkSolverCopyTests
{
    [Fact]
    public void CopiedChain_KeepsItsSettings_AndItsJointsPointIntoTheCopy()
    {
        var runtime = new Runtime(1);
        var root = runtime.CreateObject("finger");
        var a = runtime.CreateObject("a", root.Transform);
        var b = runtime.CreateObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        var tip = runtime.CreateObject("tip", b.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        var solver = root.AddComponent<CcdIkSolver>();
        // One joint has an axis and limits and the next has neither, so the copied list has to
        // hold both kinds.
        solver.AddJoint(a.Transform, Vector3.UnitX, -10f, 90f);
        solver.AddJoint(b.Transform);
        solver.EndEffector = tip.Transform;
        solver.Iterations = 7;
        solver.Tolerance = 0.02f;
        root.AddComponent<OutlineHighlight>().Width = 0.1f;

        var copy = runtime.Instantiate(root);
        var copied = copy.GetComponent<CcdIkSolver>()!;
        Assert.Equal(7, copied.Iterations);
        Assert.Equal(0.02f, copied.Tolerance);
        Assert.Equal(2, copied.Joints.Count);
        // Being under the copy's root proves the reference was redirected; a reference kept from
        // the source would still lie under the source root.
        Assert.True(copied.Joints[0].Transform.IsChildOf(copy.Transform));
        Assert.NotSame(a.Transform, copied.Joints[0].Transform);
        Assert.Equal(90f, copied.Joints[0].MaxAngle);
        Assert.True(copied.Joints[0].IsHinge);
        Assert.True(copied.EndEffector!.IsChildOf(copy.Transform));
        Assert.Equal(0.1f, copy.GetComponent<OutlineHighlight>()!.Width);
    }
}
