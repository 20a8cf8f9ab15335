using Fivefold.Engine.Audio;

namespace Fivefold.Game.Effects;

/// <summary>One named sound of a sound table: its clip, how it plays, and the source made for it at creation.</summary>
[Serializable]
public sealed class Sounds
{
    /// <summary>Looked up exactly, case and all.</summary>
    public string name = "";
    public AudioClip? Clip;
    /// <summary>0 to 1.</summary>
    public float Volume;
    /// <summary>0.1 to 3.</summary>
    public float Pitch = 1f;
    [NonSerialized] public AudioSource? Source;
    public bool PlayOnAwake;
    public bool loop;
}
