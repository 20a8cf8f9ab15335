using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Rings;

/// <summary>
/// Lays out a ladder of swing rings from a template ring: copies spaced <see cref="distanceBetween"/>
/// apart along the template's backward direction (the way its swing flings), as many as the base's
/// length allows, each leading on to the next. The layout is made when the scene is built; the
/// template itself is removed before play.
/// </summary>
public sealed class LadderEditorControl : Component
{
    /// <summary>The ladder's base; the z scale of its parent is the ladder's length.</summary>
    public Transform? ladderBase;
    /// <summary>The template ring, the first ring's spot.</summary>
    public Transform? firstRing;
    /// <summary>Metres between rings.</summary>
    public float distanceBetween;
    [NonSerialized] public List<Interactable_Ring> rings = new();
    public string setup = "Setup";

    protected override void Awake() => SetupRings();

    protected override void Start()
    {
        if (firstRing != null && !firstRing.SceneObject.IsDestroyed) Runtime.DestroyImmediate(firstRing.SceneObject);
    }

    /// <summary>
    /// Replaces the ladder's rings with n − 1 copies of the template, n the whole number of spacings in the
    /// base's length; the first copy sits on the template's own spot. Each copy's next ring is the copy
    /// after it; the last one keeps the template's.
    /// </summary>
    public void SetupRings()
    {
        foreach (var ring in rings)
            if (ring != null && !ring.SceneObject.IsDestroyed) Runtime.DestroyImmediate(ring.SceneObject);
        rings = new List<Interactable_Ring>();

        if (ladderBase == null || firstRing == null)
        {
            Log.Error($"The ladder '{Name}' needs its base and its template ring.");
            return;
        }
        if (!(distanceBetween > 0f) || !float.IsFinite(distanceBetween))
        {
            Log.Error($"The ladder '{Name}' has a distance between rings of {distanceBetween}; it must be above 0. No rings were laid out.");
            return;
        }
        var baseParent = ladderBase.Parent;
        if (baseParent == null)
        {
            Log.Error($"The ladder '{Name}' has a base without a parent, so no length to lay rings along.");
            return;
        }
        var template = firstRing.SceneObject.GetComponent<Interactable_Ring>();
        if (template == null)
        {
            Log.Error($"The ladder '{Name}' has a template '{firstRing.SceneObject.Name}' without a ring.");
            return;
        }

        int n = (int)MathF.Floor(baseParent.LocalScale.Z / distanceBetween);
        // In world space, so a rotated or scaled parent still spaces the rings along the template's own axis.
        var origin = firstRing.Position;
        var step = firstRing.Forward * distanceBetween;
        var rotation = firstRing.Rotation;
        for (int i = 0; i <= n - 2; i++)
        {
            var copy = Runtime.Instantiate(firstRing.SceneObject, origin - step * i, rotation, firstRing.Parent);
            copy.Name = $"{firstRing.SceneObject.Name}{i}";
            copy.SetActive(true);
            rings.Add(copy.GetComponent<Interactable_Ring>()!);
        }
        for (int i = 0; i < rings.Count; i++)
            rings[i].nextRing = i + 1 < rings.Count ? rings[i + 1] : template.nextRing;
    }
}
