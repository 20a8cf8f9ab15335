/*
 * Builds the menu screen in code as a tree of UI objects under one canvas root, in an order that
 * puts the background and its glows under the texts, the list and the switch. Build leaves the
 * level list empty and hands it, with the LevelButton template, to a LevelSelectorUI on the root.
 * The sound switch takes its shape from SoundSwitchLook and gets a player and mixer of its own
 * here.
 */
using System.Numerics;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Effects;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

/// <summary>
/// The menu's screen: the title, the level selector's list with its button template, and the sound
/// switch. The switch's sound player is level data of the menu scene.
/// </summary>
public static class MenuUiPrefab
{
    /// <summary>
    /// Serves as the root object's name and as the key UiPrefabs registers Build under, so scene
    /// files that name this prefab must match it.
    /// </summary>
    public const string Name = "MenuUi";

    /// <summary>
    /// Written into both the switch and the player's sound entry; the two must stay equal for the
    /// switch to name a sound its player has.
    /// </summary>
    const string ToggleSound = "Toggle";

    // Six to a row in the list's 1200 units: three rows hold 18 levels above the sound switch.
    static readonly Vector2 LevelButtonSize = new(180f, 100f);

    /// <summary>The selector's level button: a blue rounded face on a darker lip, with its label.</summary>
    public static readonly Prefab LevelButton = new("LevelButton", BuildLevelButton);

    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject(Name, parent);
        root.AddComponent<UiRect>();
        root.AddComponent<Canvas>();
        root.AddComponent<UiShortSideScaler>();
        var t = root.Transform;

        Image(Stretch(t, "Background"), UiPalette.MenuBack);
        Glow(t, "GlowLeft", new Vector2(0f, 1f), new Vector2(-120f, 140f), 560f);
        Glow(t, "GlowRight", new Vector2(1f, 0f), new Vector2(160f, -180f), 680f);

        ShadowedText(t, "Title", Top, new Vector2(0f, -22f), new Vector2(700f, 120f), "FIVEFOLD", 108f, UiPalette.Gold, 6f);
        var subtitle = Element(t, "Subtitle", Top, new Vector2(0f, -140f), new Vector2(680f, 40f));
        Text(subtitle, "Walk the hand to the finish", 30f, UiPalette.Muted);

        var heading = Element(t, "SelectLevel", Top, new Vector2(0f, -196f), new Vector2(600f, 50f));
        Text(heading, "SELECT LEVEL", 38f, UiPalette.White);

        var list = runtime.CreateObject("Levels", t);
        var listRect = list.AddComponent<UiRect>();
        listRect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        listRect.Pivot = Top;
        // The anchors span the parent's width, so this width is the parent's less 80: a 1280-unit
        // canvas leaves 1200, which six buttons and five gaps fill exactly (6 × 180 + 5 × 24). The
        // height is three rows and two gaps, 3 × 100 + 2 × 20 = 340.
        listRect.SizeDelta = new Vector2(-80f, 340f);
        // Leaves 16 units under the heading, whose 50-unit box starts at -196 and ends at -246.
        listRect.AnchoredPosition = new Vector2(0f, -262f);
        var grid = list.AddComponent<UiGridLayout>();
        grid.cellSize = LevelButtonSize;
        grid.spacing = new Vector2(24f, 20f);

        var toggle = SoundToggle(t);
        toggle.sfxManager = SoundPlayer(t);
        toggle.toggleSound = ToggleSound;

        var selector = root.AddComponent<LevelSelectorUI>();
        selector.button = LevelButton;
        selector.c_levels = list.Transform;
        return root;
    }

    static SceneObject BuildLevelButton(Runtime runtime, Transform? parent)
    {
        var o = runtime.CreateObject("LevelButton", parent);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = LevelButtonSize;
        var lip = Stretch(o.Transform, "Lip");
        // The lip is stretched over the button, so this moves it without resizing it and 8 units
        // show below the face.
        lip.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -8f);
        Image(lip, UiPalette.BlueLip, UiShape.RoundedRectangle, 26f);
        var face = Stretch(o.Transform, "Face");
        // The face, not the root, carries the raycast image and the UiButton, so code that wants
        // the button must look in the children.
        var image = Image(face, UiPalette.Blue, UiShape.RoundedRectangle, 26f, raycast: true);
        var shine = Element(face.Transform, "Shine", Top, new Vector2(0f, -8f), new Vector2(LevelButtonSize.X - 28f, 30f));
        Image(shine, new Color(1f, 1f, 1f, 0.18f), UiShape.RoundedRectangle, 14f);
        Text(Stretch(face.Transform, "Label"), "Level", 36f, UiPalette.White);
        // After the label, which the selector takes as the first text of the button.
        var progress = o.AddComponent<UiLevelButtonProgress>();
        progress.face = image;
        var line = Element(face.Transform, "Progress", Bottom, new Vector2(0f, 6f), new Vector2(LevelButtonSize.X - 16f, 30f));
        progress.progressText = Text(line, "", 18f, UiPalette.White);
        // Anchor and pivot are both the top right corner, so the positive offset pushes the star 6
        // units past the face's right edge and 10 above its top.
        var star = Element(face.Transform, "WonMark", TopRight, new Vector2(6f, 10f), new Vector2(44f, 44f));
        Text(star, "\u2605", 44f, UiPalette.Gold);
        star.SetActive(false);
        progress.wonMark = star;
        var button = face.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.HoverColor = new Color(0.92f, 0.92f, 0.92f);
        return o;
    }

    /// <summary>
    /// The knob's travel leaves an even margin in the track: half of 112 less the knob's radius 21
    /// and the travel 31 is 4 units at the end, the same as (50 - 42) / 2 above and below.
    /// </summary>
    static readonly SoundSwitchLook SoundToggleLook = new(
        Size: new Vector2(420f, 92f), StateInset: 30f, StateWidth: 220f, FontSize: 38f,
        TrackInset: 26f, TrackSize: new Vector2(112f, 50f), KnobTravel: 31f, KnobDiameter: 42f);

    /// <summary>
    /// The look builds the knob on the right and the track green, and the first text agrees with
    /// that. The player and sound name are left for Build to set.
    /// </summary>
    static UiSoundToggle SoundToggle(Transform parent) =>
        SoundToggleLook.Build(parent, "SoundToggle", Bottom, new Vector2(0f, 20f), "SOUND ON");

    /// <summary>The menu's own sound player, so the switch is heard at once; its mixer routes like a level's.</summary>
    static SfxManager SoundPlayer(Transform parent)
    {
        var o = parent.SceneObject.Runtime.CreateObject("Sound", parent);
        var mixer = new AudioMixer("MenuMixer");
        mixer.AddGroup("Effects");
        mixer.AddGroup("Ambient");
        o.AddComponent<MixerController>().masterMixer = mixer;
        var player = o.AddComponent<SfxManager>();
        player.soundsArray = [new Sounds { name = ToggleSound, Clip = GameSounds.All[GameSounds.RingChime], Volume = 0.7f, Pitch = 1f }];
        return player;
    }

    /// <summary>
    /// Unlike UiKit.Element, this does not move the pivot onto the anchor, so the position offsets
    /// the disc by its default pivot from the chosen corner.
    /// </summary>
    static void Glow(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        var o = parent.SceneObject.Runtime.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(anchor, anchor);
        r.SizeDelta = new Vector2(diameter);
        r.AnchoredPosition = position;
        Image(o, UiPalette.MenuGlow, UiShape.Circle);
    }
}
