using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    static readonly System.Numerics.Vector2 SoundSwitchSize = V(236f, 60f);

    /// <summary>A small sound switch: the state in words and a sliding knob; it plays through the level's sound player.</summary>
    static UiSoundToggle SoundSwitch(Transform parent, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position)
    {
        var pill = Element(parent, "SoundSwitch", anchor, position, SoundSwitchSize);
        var plate = Image(pill, UiPalette.Plate, UiShape.RoundedRectangle, SoundSwitchSize.Y * 0.5f, raycast: true);
        var state = Element(pill.Transform, "State", Left, V(18f, 0f), V(150f, 60f));
        var stateText = Text(state, "SOUND OFF", 22f, UiPalette.White, TextAlignment.MiddleLeft);
        var track = Element(pill.Transform, "Track", Right, V(-14f, 0f), V(60f, 32f));
        var trackImage = Image(track, UiPalette.Green, UiShape.RoundedRectangle, 16f);
        var knob = Element(track.Transform, "Knob", Centre, V(14f, 0f), V(26f, 26f));
        Image(knob, UiPalette.White, UiShape.Circle);

        var button = pill.AddComponent<UiButton>();
        button.TargetGraphic = plate;
        button.HoverColor = new Color(0.9f, 0.9f, 0.9f);
        var toggle = pill.AddComponent<UiSoundToggle>();
        toggle.toggleBtn = button;
        toggle.stateText = stateText;
        toggle.trackImg = trackImage;
        toggle.knob = knob.GetComponent<UiRect>()!;
        toggle.knobTravel = 14f;
        return toggle;
    }
}
