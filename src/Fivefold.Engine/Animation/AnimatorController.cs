/*
 * Collects parameters and layers in the order they are added and checks that they fit together.
 * The Animator calls Validate when a controller is assigned, before adopting it, so a rejected one
 * leaves the previous controller in place. Validate throws at the first fault it meets; its
 * private overload checks a single transition.
 */
namespace Fivefold.Engine.Animation;

/// <summary>
/// The shared description an <see cref="Animator"/> runs: parameters and layers of state machines.
/// Built in code; an animator checks it when it is assigned and keeps its own parameter values.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        // Ids are name hashes, so this refuses a repeated name and also two different names with
        // the same hash; either would make FindParameter ambiguous.
        foreach (var q in parameters)
            if (q.Id == p.Id) throw new ArgumentException($"Parameter '{name}' clashes with '{q.Name}'.", nameof(name));
        parameters.Add(p);
        return p;
    }

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer(name, defaultWeight);
        layers.Add(layer);
        return layer;
    }

    public AnimatorParameter? FindParameter(int id)
    {
        foreach (var p in parameters)
            if (p.Id == id) return p;
        return null;
    }

    /// <summary>Throws when a transition names an unknown parameter, has no way to fire, or leads out of its layer.</summary>
    public void Validate()
    {
        foreach (var layer in layers)
        {
            // AnimatorLayerRuntime falls back to States[0] when a layer has no default state, so
            // it needs at least one.
            if (layer.States.Count == 0) throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' has no state.");
            foreach (var t in layer.AnyStateTransitions) Validate(layer, "any state", t);
            foreach (var s in layer.States)
            {
                foreach (var t in s.Transitions) Validate(layer, s.Name, t);
                // The pattern also fails on null, so a missing parameter and a bool or trigger
                // give the same error; an int passes.
                if (s.Motion is BlendTree1D tree && FindParameter(tree.ParameterId) is not { Type: AnimatorParameterType.Float or AnimatorParameterType.Int })
                    throw new InvalidOperationException($"Blend '{tree.Name}' of state '{s.Name}' needs a float parameter '{tree.Parameter}'.");
            }
        }
    }

    void Validate(AnimatorLayer layer, string from, AnimatorTransition t)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            throw new InvalidOperationException($"Transition from '{from}' to '{t.Destination.Name}' in '{layer.Name}' has neither a condition nor an exit time.");
        // State names are unique within a layer, so the lookup finds the destination itself or
        // proves it foreign; a state of the same name in another layer is refused.
        if (!ReferenceEquals(layer.FindState(t.Destination.Name), t.Destination))
            throw new InvalidOperationException($"Transition from '{from}' leads to '{t.Destination.Name}', which is not in layer '{layer.Name}'.");
        foreach (var c in t.Conditions)
            if (FindParameter(Animator.StringToHash(c.Parameter)) == null)
                throw new InvalidOperationException($"Transition from '{from}' to '{t.Destination.Name}' tests unknown parameter '{c.Parameter}'.");
    }
}
