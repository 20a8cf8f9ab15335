namespace Fivefold.Engine.Rendering;

/// <summary>
/// Colour overrides by property id that a renderer applies on top of its material, so one
/// material serves objects of different colours. The main tint reads "_Color" or "_TintColor"
/// (the last one set wins), the secondary tint "_Color1_L"; other names are stored and readable.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly List<(int id, Color color)> colors = new(4);

    public bool IsEmpty => colors.Count == 0;

    public void SetColor(string name, Color color) => SetColor(MaterialProperty.PropertyToId(name), color);

    public void SetColor(int id, Color color)
    {
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].id == id)
            {
                colors.RemoveAt(i);
                break;
            }
        colors.Add((id, color));
    }

    public bool TryGetColor(int id, out Color color)
    {
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].id == id) { color = colors[i].color; return true; }
        color = default;
        return false;
    }

    public Color GetColor(string name) => GetColor(MaterialProperty.PropertyToId(name));

    public Color GetColor(int id) => TryGetColor(id, out var c) ? c : default;

    public void Clear() => colors.Clear();

    public void CopyTo(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        other.colors.Clear();
        other.colors.AddRange(colors);
    }

    /// <summary>The main tint this block sets, if any: the later of "_Color" and "_TintColor".</summary>
    internal bool TryGetMainTint(out Color color)
    {
        for (int i = colors.Count - 1; i >= 0; i--)
            if (colors[i].id == MaterialProperty.Color || colors[i].id == MaterialProperty.TintColor) { color = colors[i].color; return true; }
        color = default;
        return false;
    }
}
