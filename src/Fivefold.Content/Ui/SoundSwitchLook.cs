using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

/// <summary>
/// The measures of a sound switch: a pill with the state in words on its left and a sliding knob in
/// a track on its right. The menu's big switch and the level's small one differ only in these.
/// </summary>
internal readonly record struct SoundSwitchLook(
    Vector2 Size, float StateInset, float StateWidth, float FontSize,
    float TrackInset, Vector2 TrackSize, float KnobTravel, float KnobDiameter)
{
    /// <summary>Builds the switch under <paramref name="parent"/>; it plays through the nearest sound player.</summary>
    public UiSoundToggle Build(Transform parent, string name, Vector2 anchor, Vector2 position, string initialText)
    {
        var pill = Element(parent, name, anchor, position, Size);
        var plate = Image(pill, UiPalette.Plate, UiShape.RoundedRectangle, Size.Y * 0.5f, raycast: true);
        var state = Element(pill.Transform, "State", Left, new Vector2(StateInset, 0f), new Vector2(StateWidth, Size.Y));
        var stateText = Text(state, initialText, FontSize, UiPalette.White, TextAlignment.MiddleLeft);
        var track = Element(pill.Transform, "Track", Right, new Vector2(-TrackInset, 0f), TrackSize);
        var trackImage = Image(track, UiPalette.Green, UiShape.RoundedRectangle, TrackSize.Y * 0.5f);
        var knob = Element(track.Transform, "Knob", Centre, new Vector2(KnobTravel, 0f), new Vector2(KnobDiameter));
        Image(knob, UiPalette.White, UiShape.Circle);

        var button = pill.AddComponent<UiButton>();
        button.TargetGraphic = plate;
        button.HoverColor = new Color(0.9f, 0.9f, 0.9f);
        var toggle = pill.AddComponent<UiSoundToggle>();
        toggle.toggleBtn = button;
        toggle.stateText = stateText;
        toggle.trackImg = trackImage;
        toggle.knob = knob.GetComponent<UiRect>()!;
        toggle.knobTravel = KnobTravel;
        return toggle;
    }
}
