/*
 * Builds the two end-of-level panels, win and lose, as trees of UI elements. Each builder makes a
 * panel, dims it, lays a card over the dimming, and hands back the panel object plus, through its
 * out parameter, the component whose text and button fields it has filled in. Creation order
 * matters, because later elements are drawn over earlier ones. Offsets from a Top anchor run down
 * the card as negative y, so a card's height has to be kept in step with what is placed on it.
 */
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

public static partial class LevelUiPrefab
{
    /// <summary>
    /// Also the default width of the pause menu's cards, so a change here resizes those too. The
    /// count rows take 80 off it, which gives 500.
    /// </summary>
    const float CardWidth = 580f;

    static SceneObject BuildWin(Transform parent, out UiPanel_Win component)
    {
        var panel = Panel(parent, "WinPanel");
        Dim(panel.Transform, new Color(0.02f, 0.03f, 0.1f, 0.6f));
        var card = Card(panel.Transform, 670f);
        var c = card.Transform;

        // Positive y lifts the stars over the card's top edge. Their x runs -96, 0, 96, and the
        // middle one sits 20 higher with a larger glyph.
        for (int i = 0; i < 3; i++)
        {
            bool middle = i == 1;
            var star = Element(c, $"Star{i}", Top, V((i - 1) * 96f, middle ? 38f : 18f), V(110f, 110f));
            Text(star, "\u2605", middle ? 120f : 96f, UiPalette.Gold);
        }
        ShadowedText(c, "Title", Top, V(0f, -92f), V(540f, 80f), "LEVEL COMPLETE!", 56f, UiPalette.WinTitle);

        component = panel.AddComponent<UiPanel_Win>();
        // Rows are 70 tall and start 84 apart, leaving 14 between them; the last ends at -424,
        // just above the results line at -440.
        component.ringsCollectedCountTmp = CountRow(c, "Rings", -186f, "Rings", RingRowIcon);
        component.handsKilledCountTmp = CountRow(c, "Hands", -270f, "Hands", HandIcon);
        component.robotsKilledCountTmp = CountRow(c, "Robots", -354f, "Robots", RobotIcon);
        var results = Element(c, "Results", Top, V(0f, -440f), V(CardWidth - 60f, 50f));
        component.resultsTmp = Text(results, "", 30f, UiPalette.Muted);
        // Measured from the bottom: its top lies 48 + 108 = 156 up, which is 514 down the 670-tall
        // card, 24 below the end of the results line.
        component.continueBtn = Button(c, "ContinueButton", Bottom, V(0f, 48f), V(400f, 108f), "CONTINUE", UiPalette.Green, UiPalette.GreenLip, 50f);
        FocusNavigation(panel, component.continueBtn);
        return panel;
    }

    static SceneObject BuildLose(Transform parent, out UiPanel_Lose component)
    {
        var panel = Panel(parent, "LosePanel");
        Dim(panel.Transform, new Color(0.12f, 0.02f, 0.04f, 0.6f));
        var card = Card(panel.Transform, 500f);
        var c = card.Transform;

        var heart = Element(c, "BrokenHeart", Top, V(0f, 40f), V(140f, 140f));
        Text(heart, "\u2665", 130f, new Color(0.55f, 0.58f, 0.68f));
        // Painted in the colour of the card's face, so the tilted bar reads as a gap in the heart;
        // the two colours have to change together.
        var crack = Element(heart.Transform, "Crack", Centre, V(0f, -4f), V(10f, 80f));
        crack.Transform.LocalRotation = Mathx.Euler(0f, 0f, 18f);
        Image(crack, UiPalette.Card);
        ShadowedText(c, "Title", Top, V(0f, -96f), V(540f, 80f), "LEVEL FAILED", 60f, UiPalette.LoseTitle);

        var message = Element(c, "LoseMessage", Top, V(0f, -186f), V(500f, 110f));
        var messageText = Text(message, "", 40f, UiPalette.Muted);

        component = panel.AddComponent<UiPanel_Lose>();
        component.loseMessage = messageText;
        component.tryAgainBtn = Button(c, "TryAgainButton", Bottom, V(0f, 48f), V(400f, 108f), "TRY AGAIN", UiPalette.Orange, UiPalette.OrangeLip, 50f);
        FocusNavigation(panel, component.tryAgainBtn);
        return panel;
    }

    static SceneObject Card(Transform parent, float height)
    {
        // The edge is what callers get, so content is placed against the full card size and drawn
        // over the face, which is made first. The face's inset of 5 leaves the edge colour showing
        // as a border.
        var edge = Element(parent, "Card", Centre, V(0f, -10f), V(CardWidth, height));
        Image(edge, UiPalette.CardEdge, UiShape.RoundedRectangle, 36f);
        var face = Stretch(edge.Transform, "Face", 5f);
        Image(face, UiPalette.Card, UiShape.RoundedRectangle, 32f);
        edge.AddComponent<UiPopIn>();
        return edge;
    }

    /// <summary>A row of the win card: icon, name and the count, which the panel fills in.</summary>
    static UiText CountRow(Transform card, string name, float y, string label, System.Action<Transform> icon)
    {
        var row = Element(card, name + "Row", Top, V(0f, y), V(CardWidth - 80f, 70f));
        Image(row, UiPalette.Row, UiShape.RoundedRectangle, 20f);
        var iconArea = Element(row.Transform, "Icon", Left, V(18f, 0f), V(48f, 48f));
        icon(iconArea.Transform);
        var caption = Element(row.Transform, "Label", Left, V(84f, 0f), V(260f, 70f));
        Text(caption, label, 36f, UiPalette.White, TextAlignment.MiddleLeft);
        var count = Element(row.Transform, "Count", Right, V(-24f, 0f), V(160f, 70f));
        return Text(count, "0x", 44f, UiPalette.Gold, TextAlignment.MiddleRight);
    }

    static void RingRowIcon(Transform area) => RingIcon(area, "Ring", Centre, V(0f, 0f), 44f);

    static void HandIcon(Transform area)
    {
        var palm = Element(area, "Palm", Bottom, V(0f, 0f), V(34f, 26f));
        Image(palm, UiPalette.Muted, UiShape.RoundedRectangle, 9f);
        for (int i = 0; i < 4; i++)
        {
            // Fingers stand at x -12, -4, 4 and 12, each 7 wide, so a gap of 1 separates them.
            // Starting at y 20 they overlap the 26-tall palm by 6, which hides the joint.
            var finger = Element(area, $"Finger{i}", Bottom, V(-12f + i * 8f, 20f), V(7f, i == 1 || i == 2 ? 26f : 21f));
            Image(finger, UiPalette.Muted, UiShape.RoundedRectangle, 3.5f);
        }
        var thumb = Element(area, "Thumb", Bottom, V(-20f, 8f), V(7f, 18f));
        thumb.Transform.LocalRotation = Mathx.Euler(0f, 0f, 35f);
        Image(thumb, UiPalette.Muted, UiShape.RoundedRectangle, 3.5f);
    }

    static void RobotIcon(Transform area)
    {
        var head = Element(area, "Head", Centre, V(0f, -4f), V(40f, 32f));
        Image(head, UiPalette.Muted, UiShape.RoundedRectangle, 8f);
        for (int i = 0; i < 2; i++)
        {
            var eye = Element(head.Transform, $"Eye{i}", Centre, V(i == 0 ? -9f : 9f, 3f), V(9f, 9f));
            Image(eye, UiPalette.Health, UiShape.Circle);
        }
        var mouth = Element(head.Transform, "Mouth", Centre, V(0f, -8f), V(18f, 4f));
        Image(mouth, UiPalette.PlateSolid);
        // The head spans -20 to 12 about the area's centre, so this 10-tall piece centred at 17
        // starts right on its top. It and the tip hang from the area, not the head, and must be
        // moved along with it.
        var antenna = Element(area, "Antenna", Centre, V(0f, 17f), V(4f, 10f));
        Image(antenna, UiPalette.Muted);
        var tip = Element(area, "Tip", Centre, V(0f, 23f), V(9f, 9f));
        Image(tip, UiPalette.Gold, UiShape.Circle);
    }
}
