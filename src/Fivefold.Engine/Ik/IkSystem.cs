using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Ik;

/// <summary>Solves every enabled <see cref="CcdIkSolver"/> once per frame, after LateUpdate, in the order they were enabled.</summary>
public sealed class IkSystem : EngineSystem
{
    readonly ComponentRoster<CcdIkSolver> solvers = new();

    protected internal override void AfterLateUpdate() => SolveAll();

    /// <summary>One solve of each enabled solver.</summary>
    public void SolveAll()
    {
        int n = solvers.SlotCount;
        for (int i = 0; i < n; i++)
        {
            var s = solvers[i];
            if (s == null || !s.IsActiveAndEnabled) continue;
            try { s.Solve(); }
            catch (Exception e) { Log.Error($"IK solve on '{s.SceneObject.Name}' failed: {e}"); }
        }
        solvers.Compact();
    }

    internal void Register(CcdIkSolver solver) => solvers.Add(solver);

    internal void Unregister(CcdIkSolver solver) => solvers.Remove(solver);
}
