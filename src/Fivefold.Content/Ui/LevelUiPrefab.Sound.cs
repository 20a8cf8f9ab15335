using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    static readonly SoundSwitchLook SoundSwitchLook = new(
        Size: V(236f, 60f), StateInset: 18f, StateWidth: 150f, FontSize: 22f,
        TrackInset: 14f, TrackSize: V(60f, 32f), KnobTravel: 14f, KnobDiameter: 26f);

    /// <summary>A small sound switch: the state in words and a sliding knob; it plays through the level's sound player.</summary>
    static UiSoundToggle SoundSwitch(Transform parent, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position) =>
        SoundSwitchLook.Build(parent, "SoundSwitch", anchor, position, "SOUND OFF");
}
