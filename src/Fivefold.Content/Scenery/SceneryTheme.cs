using Fivefold.Engine.Rendering;

namespace Fivefold.Content.Scenery;

/// <summary>What lies around and below a level: <see cref="Auto"/> picks one of the three from the level's name.</summary>
public enum SceneryTheme
{
    Auto,
    /// <summary>Sky only: no ground below and no props.</summary>
    None,
    Grass,
    Water,
    Desert,
}

/// <summary>The colours and prop mix of one theme.</summary>
public sealed record SceneryPalette(
    Color SkyTop, Color SkyHorizon, Color Floor, float FloorSpecular,
    Color Rock, Color RockTop, Color Trunk, Color Crown, Color Pillar, Color PillarCap,
    float TreeShare, float PillarShare)
{
    // Far below and muted, so none of it reads as the course's bright walkable tops.
    public static readonly SceneryPalette Grass = new(
        new Color(0.3f, 0.52f, 0.84f), new Color(0.76f, 0.86f, 0.93f), new Color(0.24f, 0.34f, 0.2f), 0.02f,
        new Color(0.46f, 0.45f, 0.43f), new Color(0.38f, 0.46f, 0.3f), new Color(0.36f, 0.25f, 0.16f), new Color(0.17f, 0.38f, 0.2f),
        new Color(0.5f, 0.49f, 0.46f), new Color(0.4f, 0.46f, 0.34f), 0.6f, 0.15f);

    public static readonly SceneryPalette Water = new(
        new Color(0.24f, 0.46f, 0.82f), new Color(0.72f, 0.84f, 0.93f), new Color(0.13f, 0.34f, 0.52f), 0.5f,
        new Color(0.34f, 0.35f, 0.37f), new Color(0.5f, 0.5f, 0.48f), new Color(0.36f, 0.25f, 0.16f), new Color(0.17f, 0.38f, 0.2f),
        new Color(0.52f, 0.52f, 0.5f), new Color(0.42f, 0.47f, 0.42f), 0f, 0.55f);

    public static readonly SceneryPalette Desert = new(
        new Color(0.34f, 0.56f, 0.86f), new Color(0.94f, 0.85f, 0.72f), new Color(0.66f, 0.45f, 0.3f), 0.02f,
        new Color(0.58f, 0.37f, 0.25f), new Color(0.68f, 0.47f, 0.32f), new Color(0.36f, 0.25f, 0.16f), new Color(0.3f, 0.45f, 0.25f),
        new Color(0.66f, 0.4f, 0.26f), new Color(0.56f, 0.36f, 0.24f), 0f, 0.55f);

    public static SceneryPalette Of(SceneryTheme theme) => theme switch
    {
        SceneryTheme.Water => Water,
        SceneryTheme.Desert => Desert,
        _ => Grass,
    };
}
