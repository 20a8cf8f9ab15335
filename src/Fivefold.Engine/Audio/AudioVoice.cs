namespace Fivefold.Engine.Audio;

/// <summary>One clip playing on a source: the source's main clip or a one-shot over it. Pooled by the audio system.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public float Position;
    public float VolumeScale;
    public bool Loop;
    public bool OneShot;
    public int Handle;
    public int StartFrame;

    public void Clear()
    {
        Source = null;
        Clip = null;
        Position = 0f;
        VolumeScale = 1f;
        Loop = false;
        OneShot = false;
        Handle = 0;
        StartFrame = 0;
    }
}
