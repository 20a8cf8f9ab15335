using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    static SceneObject BuildStart(Transform parent, out UiPanel_Start component, out UiTapToStart tapArea)
    {
        var panel = Panel(parent, "StartPanel");
        var p = panel.Transform;

        // First, so everything else is drawn over it; the whole window is the tap area.
        var area = Stretch(p, "TapArea");
        Image(area, Engine.Rendering.Color.Clear, raycast: true);
        tapArea = area.AddComponent<UiTapToStart>();

        var shade = Element(p, "TopShade", Top, V(0f, 0f), V(2400f, 250f));
        Image(shade, new Engine.Rendering.Color(0.04f, 0.05f, 0.14f, 0.35f));
        ShadowedText(p, "Title", Top, V(0f, -46f), V(700f, 120f), "FIVEFOLD", 104f, UiPalette.White, 6f);

        // Under the title and clear of the hand, which stands in the middle of the view.
        var card = Pill(p, "HintCard", Top, V(0f, -196f), V(560f, 96f));
        var hand = Element(card.Transform, "Joystick", Left, V(26f, 0f), V(64f, 64f));
        Image(hand, new Engine.Rendering.Color(1f, 1f, 1f, 0.3f), UiShape.Circle);
        var knob = Element(hand.Transform, "Knob", Centre, V(10f, 6f), V(30f, 30f));
        Image(knob, UiPalette.White, UiShape.Circle);
        var hintText = Element(card.Transform, "TutorialText", Centre, V(36f, 0f), V(440f, 90f));
        var tutorial = Text(hintText, "", 40f, UiPalette.White);

        var prompt = Element(p, "TapToStart", Bottom, V(0f, 36f), V(640f, 100f));
        var promptShadow = Element(prompt.Transform, "Shadow", Centre, V(0f, -5f), V(640f, 100f));
        Text(promptShadow, "TAP TO START", 68f, UiPalette.TextShadow);
        var promptFace = Stretch(prompt.Transform, "Face");
        Text(promptFace, "TAP TO START", 68f, UiPalette.Gold);
        prompt.AddComponent<UiPulse>();

        // A fresh install is silent; the switch says so on the first screen.
        SoundSwitch(p, new System.Numerics.Vector2(1f, 0f), V(-20f, 156f));

        component = panel.AddComponent<UiPanel_Start>();
        component.tutorialText = tutorial;
        return panel;
    }
}
