/*
 * Keeps an animator's parameter values as floats and finds them by the id of their name. The
 * public calls hash a name or take an id, then meet in Index, which binds the controller when
 * needed, checks the kind and reports a bad id. The state machine reads the same array through
 * Value and ConditionsHold, and ConsumeTriggers switches triggers off once a transition is taken.
 * BindParameters rebuilds the table from the controller, which puts the parameters back to their
 * defaults.
 */
using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Animation;

// Parameter values of one animator, addressed by the ids of their names.
public sealed partial class Animator
{
    readonly Dictionary<int, int> parameterIndex = new();
    /// <summary>
    /// A missing id and a wrong kind share this set, so an id is reported once until the next
    /// BindParameters, even if it is used each frame.
    /// </summary>
    readonly HashSet<int> reportedParameters = new();
    AnimatorParameterType[] parameterTypes = [];
    /// <summary>
    /// Shares its slots with parameterTypes. Ints are floats here too, so they are exact up to
    /// 16,777,216; 16,777,217 reads back as 16,777,216.
    /// </summary>
    float[] values = [];

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => Get(StringToHash(name), AnimatorParameterType.Float, name);
    public float GetFloat(int id) => Get(id, AnimatorParameterType.Float, null);

    public void SetInteger(string name, int value) => Set(StringToHash(name), AnimatorParameterType.Int, value, name);
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value, null);
    public int GetInteger(string name) => (int)Get(StringToHash(name), AnimatorParameterType.Int, name);
    public int GetInteger(int id) => (int)Get(id, AnimatorParameterType.Int, null);

    /// <summary>Sets a bool parameter; on a trigger it sets or clears the trigger.</summary>
    public void SetBool(string name, bool value) => Set(StringToHash(name), AnimatorParameterType.Bool, value ? 1f : 0f, name);
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f, null);
    public bool GetBool(string name) => Get(StringToHash(name), AnimatorParameterType.Bool, name) != 0f;
    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool, null) != 0f;

    /// <summary>Sets a trigger: it stays on until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), AnimatorParameterType.Trigger, 1f, name);
    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1f, null);

    /// <summary>Clears a trigger (or switches a bool off) without any transition being taken.</summary>
    public void ResetTrigger(string name) => Set(StringToHash(name), AnimatorParameterType.Trigger, 0f, name);
    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0f, null);

    void SetFloat(int id, float value, string? name)
    {
        // A stored NaN would make If and NotEqual hold and every other condition fail, whatever
        // the threshold.
        if (float.IsNaN(value)) value = 0f;
        Set(id, AnimatorParameterType.Float, value, name);
    }

    void Set(int id, AnimatorParameterType type, float value, string? name)
    {
        int i = Index(id, type, name);
        if (i >= 0) values[i] = value;
    }

    float Get(int id, AnimatorParameterType type, string? name)
    {
        int i = Index(id, type, name);
        return i >= 0 ? values[i] : 0f;
    }

    /// <summary>
    /// Gives -1 for an unknown id or an unfitting kind; Set then changes nothing and Get returns 0.
    /// </summary>
    int Index(int id, AnimatorParameterType type, string? name)
    {
        // Lets parameters be set or read before the first Advance has bound the controller.
        if (controller != null && !bound) Bind();
        if (!parameterIndex.TryGetValue(id, out int i))
        {
            if (reportedParameters.Add(id))
                Log.Warning($"Animator on '{SceneObject.Name}': parameter '{name ?? id.ToString()}' does not exist.");
            return -1;
        }
        var actual = parameterTypes[i];
        // Bools and triggers are both on/off switches; either call works on either kind.
        bool fits = actual == type || (IsSwitch(actual) && IsSwitch(type));
        if (fits) return i;
        if (reportedParameters.Add(id))
            Log.Warning($"Animator on '{SceneObject.Name}': parameter '{name ?? id.ToString()}' is a {actual}, not a {type}.");
        return -1;
    }

    static bool IsSwitch(AnimatorParameterType t) => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    void BindParameters(AnimatorController c)
    {
        parameterIndex.Clear();
        reportedParameters.Clear();
        int n = c.Parameters.Count;
        parameterTypes = new AnimatorParameterType[n];
        values = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            // With two parameters of one id the later slot wins the lookup.
            parameterIndex[p.Id] = i;
            parameterTypes[i] = p.Type;
            // Defaults are brought to the form the setters store: a switch of 0.5 becomes 1 and an
            // Int of -2.7 becomes -2, while a Float is kept as it is.
            values[i] = IsSwitch(p.Type) ? (p.DefaultValue != 0f ? 1f : 0f) : p.Type == AnimatorParameterType.Int ? MathF.Truncate(p.DefaultValue) : p.DefaultValue;
        }
    }

    /// <summary>
    /// Unlike Get, this neither binds, checks the kind nor warns. A missing parameter reads 0, so
    /// If fails on it and IfNot holds.
    /// </summary>
    float Value(int id) => parameterIndex.TryGetValue(id, out int i) ? values[i] : 0f;

    /// <summary>
    /// All conditions must hold, so a transition without conditions passes.
    /// </summary>
    bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int k = 0; k < conds.Count; k++)
        {
            // The ids run parallel to the conditions: entry k of one belongs to entry k of the
            // other.
            float v = Value(t.conditionIds[k]);
            var c = conds[k];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        // Bools tested by the transition keep their value; only triggers are used up.
        for (int k = 0; k < t.conditionIds.Length; k++)
            if (parameterIndex.TryGetValue(t.conditionIds[k], out int i) && parameterTypes[i] == AnimatorParameterType.Trigger)
                values[i] = 0f;
    }
}
