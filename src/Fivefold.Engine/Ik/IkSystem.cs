using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Ik;

/// <summary>Solves every enabled <see cref="CcdIkSolver"/> once per frame, after LateUpdate, in the order they were enabled.</summary>
public sealed class IkSystem : EngineSystem
{
    readonly List<CcdIkSolver?> solvers = new();
    bool dirty;

    public int SolverCount => solvers.Count - (dirty ? CountRemoved() : 0);

    protected internal override void AfterLateUpdate() => SolveAll();

    /// <summary>One solve of each enabled solver.</summary>
    public void SolveAll()
    {
        int n = solvers.Count;
        for (int i = 0; i < n; i++)
        {
            var s = solvers[i];
            if (s == null || !s.IsActiveAndEnabled) continue;
            try { s.Solve(); }
            catch (Exception e) { Log.Error($"IK solve on '{s.SceneObject.Name}' failed: {e}"); }
        }
        if (dirty)
        {
            solvers.RemoveAll(static s => s == null);
            dirty = false;
        }
    }

    internal void Register(CcdIkSolver solver)
    {
        if (!solvers.Contains(solver)) solvers.Add(solver);
    }

    // A solver disabled during the pass is blanked, not removed, so the pass keeps its place.
    internal void Unregister(CcdIkSolver solver)
    {
        int i = solvers.IndexOf(solver);
        if (i < 0) return;
        solvers[i] = null;
        dirty = true;
    }

    int CountRemoved()
    {
        int n = 0;
        foreach (var s in solvers)
            if (s == null) n++;
        return n;
    }
}
