using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Interface;

/// <summary>
/// Hands out the arrows below it to the level's targets and takes an enemy's arrow back when it dies.
/// The pool is what the level placed and never grows: with none left a target gets no arrow.
/// </summary>
public sealed class IndicatorsManager : Component
{
    /// <summary>The free arrows, in hierarchy order at creation; returned ones go to the end.</summary>
    [NonSerialized] public List<IndicatorPointer> indicatorPointers = new();
    [NonSerialized] public List<IndicatorPointer> activePointers = new();
    [NonSerialized] public Dictionary<Transform, IndicatorPointer> enemyToPointerDictionary = new();

    protected override void Awake() => indicatorPointers = SceneObject.GetComponentsInChildren<IndicatorPointer>(includeInactive: true);

    /// <summary>Gives the first free arrow to <paramref name="targetTransform"/>; a target is handed one once.</summary>
    public void AssignPointerToTarget(Transform targetTransform)
    {
        if (indicatorPointers.Count == 0)
        {
            Log.Warning($"No free arrow is left for {targetTransform.SceneObject.Name}: the level places too few.");
            return;
        }
        var arrow = indicatorPointers[0];
        // Added first: a second hand-out for the same target fails here and keeps the arrow in the pool.
        enemyToPointerDictionary.Add(targetTransform, arrow);
        indicatorPointers.RemoveAt(0);
        activePointers.Add(arrow);
        arrow.target = targetTransform;
        arrow.SceneObject.SetActive(true);
    }

    /// <summary>Takes the arrow of <paramref name="enemy"/> back into the pool and hides it; an unknown target does nothing.</summary>
    public void RemoveActivePointer(Transform enemy)
    {
        if (!enemyToPointerDictionary.TryGetValue(enemy, out var arrow)) return;
        if (activePointers.Remove(arrow)) indicatorPointers.Add(arrow);
        arrow.SceneObject.SetActive(false);
    }
}
