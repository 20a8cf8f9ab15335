/*
 * Checks how focus moves between UI controls by arrow keys, gamepad and mouse, and what a press of
 * the focused control does. FocusScene builds the runtime, canvas, button grid, ring and
 * navigator, and records clicks by button index. The tests change its synthetic input, then step
 * frames, because input takes effect when the runtime ticks. They read the result from the
 * navigator's focus, the click list or the ring. Some add a dialog or a slider to the same screen
 * before stepping on.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Ui;

/// <summary>
/// A 1280 × 720 canvas with a grid of buttons 210 × 116 apart by 30 (five to a row in its 1200 width,
/// each row centred), a navigator over them with its ring, and keys and gamepad set by code.
/// </summary>
internal sealed class FocusScene
{
    /// <summary>
    /// Pass false for start to add further controls before the first frame runs; otherwise two
    /// frames are stepped, after which the tests find the focus on the first button.
    /// </summary>
    public FocusScene(int buttons, bool start = true)
    {
        Runtime = new Runtime(1);
        Runtime.GetOrAddSystem<RenderWorld>().SetScreenSize(1280, 720);
        Runtime.GetOrAddSystem<InputSystem>().Backend = Keys;
        using (Runtime.BeginBuild())
        {
            var canvas = Runtime.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            Screen = canvas;
            var grid = Runtime.CreateObject("Grid", canvas.Transform);
            var rect = grid.AddComponent<UiRect>();
            rect.SizeDelta = new Vector2(1200f, 500f);
            var layout = grid.AddComponent<UiGridLayout>();
            // Five cells and four gaps take 5 × 210 + 4 × 30 = 1170 of the 1200 width; a sixth
            // would need 1410, so rows break after five.
            layout.cellSize = new Vector2(210f, 116f);
            layout.spacing = new Vector2(30f, 34f);
            for (int i = 0; i < buttons; i++)
            {
                var b = Runtime.CreateObject($"Button{i}", grid.Transform);
                b.AddComponent<UiRect>();
                b.AddComponent<UiImage>();
                var button = b.AddComponent<UiButton>();
                // A for loop has one variable for all its passes, so a handler capturing i would
                // record the final count. The copy gives each button its own index.
                int index = i;
                button.OnClick += () => Clicks.Add(index);
                Buttons.Add(button);
            }
            var ring = Runtime.CreateObject("Ring", canvas.Transform);
            ring.AddComponent<UiRect>();
            Ring = ring.AddComponent<UiImage>();
            Ring.OutlineWidth = 4f;
            Navigator = canvas.AddComponent<UiFocusNavigator>();
            Navigator.focusRing = Ring;
        }
        if (start) Step(2);
    }

    public Runtime Runtime { get; }
    public SyntheticInput Keys { get; } = new();
    public SceneObject Screen { get; }
    public List<UiButton> Buttons { get; } = new();
    public List<int> Clicks { get; } = new();
    public UiImage Ring { get; }
    public UiFocusNavigator Navigator { get; }

    /// <summary>
    /// Gives -1 when nothing is focused and also when the focus is on something other than a grid
    /// button, such as a slider.
    /// </summary>
    public int FocusedIndex => Navigator.Focused is UiButton b ? Buttons.IndexOf(b) : -1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(1f / 60f);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a following Press of the
    /// same key counts as a new press.
    /// </summary>
    public void Press(Key key)
    {
        Keys.SetKey(key, true);
        Step();
        Keys.SetKey(key, false);
        Step();
    }
}

public sealed class UiFocusTests
{
    static Key Arrow(char c) => c switch
    {
        'R' => Key.RightArrow,
        'L' => Key.LeftArrow,
        'U' => Key.UpArrow,
        'D' => Key.DownArrow,
        _ => throw new ArgumentException(c.ToString()),
    };

    // Fourteen buttons: rows 0–4, 5–9 and 10–13, the last centred under the others; twelve: 0–4, 5–9, 10–11.
    [Theory]
    [InlineData(14, 0, "R", 1)]
    [InlineData(14, 0, "RRRR", 4)]
    [InlineData(14, 0, "RRRRRR", 4)]  // the row's end holds the focus
    [InlineData(14, 5, "L", 5)]
    [InlineData(14, 0, "U", 0)]
    [InlineData(14, 2, "D", 7)]
    [InlineData(14, 2, "DD", 11)]  // between 11 and 12 the first wins
    [InlineData(14, 9, "D", 13)]  // the short row's nearest
    [InlineData(14, 13, "D", 13)]
    [InlineData(14, 13, "R", 13)]  // no jump to the row above
    [InlineData(14, 13, "U", 8)]
    [InlineData(14, 10, "RRRL", 12)]
    [InlineData(12, 4, "DD", 11)]
    [InlineData(12, 11, "UUU", 2)]
    [InlineData(1, 0, "RDLU", 0)]
    public void TheArrows_MoveTheFocusThroughAGridOfAnySize_AndHoldItAtTheEdges(int buttons, int start, string arrows, int expected)
    {
        // Columns are 240 apart, so full rows have centres at -480, -240, 0, 240 and 480, and a
        // row of four at -360, -120, 120 and 360. Down from 7 at 0 is equally far from 11 and 12,
        // and the lower index wins. Up from 13 at 360 likewise ties 8 with 9 and gives 8.
        var s = new FocusScene(buttons);
        Assert.Equal(0, s.FocusedIndex);
        s.Navigator.Focus(s.Buttons[start]);
        foreach (char c in arrows) s.Press(Arrow(c));
        Assert.Equal(expected, s.FocusedIndex);
        // Arrows move the focus and must not press anything on the way.
        Assert.Empty(s.Clicks);
    }

    public enum Via { Keyboard, Gamepad }

    [Theory]
    [InlineData(Via.Keyboard)]
    [InlineData(Via.Gamepad)]
    public void EnterOrTheSouthButton_PressesTheFocusedButtonOncePerPress_HoweverLongItIsHeld(Via via)
    {
        var s = new FocusScene(14);
        void Hold(bool down)
        {
            if (via == Via.Keyboard) s.Keys.SetKey(Key.Enter, down);
            else s.Keys.SetGamepad(Vector2.Zero, down);
        }
        if (via == Via.Keyboard) s.Press(Key.RightArrow);
        else
        {
            s.Keys.SetGamepadDpad(PadDirection.Right, true);
            // The pad is held for 20 frames, yet the focus must have moved by a single step to
            // index 1.
            s.Step(20);
            s.Keys.SetGamepadDpad(PadDirection.Right, false);
            s.Step();
        }
        Assert.Equal(1, s.FocusedIndex);

        Hold(true);
        // Half a second of holding gives one click. The release and its frame below are needed
        // before a second press can count.
        s.Step(30);
        Assert.Equal([1], s.Clicks);
        Hold(false);
        s.Step();
        Hold(true);
        s.Step();
        Assert.Equal([1, 1], s.Clicks);
    }

    [Fact]
    public void TheMouseMovingOntoAButton_BringsTheFocusThere_AndTheKeysCarryOnFromIt()
    {
        var s = new FocusScene(14);
        var (min, size) = s.Buttons[7].SceneObject.GetComponent<UiRect>()!.GetScreenBounds();
        s.Keys.MovePointer(min + size * 0.5f);
        s.Step(2);
        Assert.Equal(7, s.FocusedIndex);
        // Another point inside the same button: moving within it must not shift the focus.
        s.Keys.MovePointer(min + size * 0.4f);
        s.Step(2);
        Assert.Equal(7, s.FocusedIndex);
        // Resting there, the mouse leaves the keys alone.
        s.Press(Key.RightArrow);
        Assert.Equal(8, s.FocusedIndex);
        // Enter presses the focused button 8, although the pointer still rests on 7.
        s.Press(Key.Enter);
        Assert.Equal([8], s.Clicks);

        // Shown again under the resting mouse, the screen starts on its first button.
        s.Screen.SetActive(false);
        s.Step();
        s.Screen.SetActive(true);
        s.Step(3);
        Assert.Equal(0, s.FocusedIndex);
    }

    [Fact]
    public void AFlickOfTheStick_MovesOncePerFlick_AndARestingStickNotAtAll()
    {
        var s = new FocusScene(14);
        // A deflection of 0.4 is too small to count as a flick, while 0.9 further down does.
        s.Keys.SetGamepad(new Vector2(0.4f, 0f), false);
        s.Step(5);
        Assert.Equal(0, s.FocusedIndex);
        s.Keys.SetGamepad(new Vector2(0.9f, 0f), false);
        s.Step(30);
        Assert.Equal(1, s.FocusedIndex);
        // The stick has to return to the centre before it can move the focus again. The next push,
        // with negative Y, is downward and goes from 1 to 6, one row of five below.
        s.Keys.SetGamepad(Vector2.Zero, false);
        s.Step();
        s.Keys.SetGamepad(new Vector2(0f, -1f), false);
        s.Step();
        Assert.Equal(6, s.FocusedIndex);
    }

    [Fact]
    public void HiddenAndDisabledButtons_AreSkipped_AndAHiddenFocusFallsBackToTheFirstFocus()
    {
        var s = new FocusScene(5);
        // Set to a button other than the first, so that the fallback at the end can be told from a
        // plain return to index 0.
        s.Navigator.firstFocus = s.Buttons[3];
        s.Buttons[1].SceneObject.SetActive(false);
        s.Buttons[2].Interactable = false;
        s.Step(2);
        s.Navigator.Focus(s.Buttons[0]);
        // With 1 hidden and 2 not interactable, one step to the right goes from 0 straight to 3.
        s.Press(Key.RightArrow);
        Assert.Equal(3, s.FocusedIndex);
        s.Press(Key.RightArrow);
        Assert.Equal(4, s.FocusedIndex);

        s.Buttons[4].SceneObject.SetActive(false);
        // The focused button has just been hidden, and the navigator notices on the next frame.
        s.Step();
        Assert.Equal(3, s.FocusedIndex);
        Assert.DoesNotContain(s.Navigator.Controls, c => c == s.Buttons[1] || c == s.Buttons[2]);
    }

    [Fact]
    public void TheScreenShownLast_TakesTheKeys_AndTheEnterThatClosesItPressesNothingBelow()
    {
        var s = new FocusScene(3);
        UiButton close;
        SceneObject dialog;
        using (s.Runtime.BeginBuild())
        {
            dialog = s.Runtime.CreateObject("Dialog", s.Screen.Transform);
            dialog.AddComponent<UiRect>().SizeDelta = new Vector2(300f, 300f);
            var b = s.Runtime.CreateObject("Close", dialog.Transform);
            b.AddComponent<UiRect>();
            close = b.AddComponent<UiButton>();
            dialog.AddComponent<UiFocusNavigator>();
            // The dialog is built hidden, so its navigator gets the keys when it is activated
            // below, later than the screen's own.
            dialog.SetActive(false);
        }
        int closed = 0;
        close.OnClick += () => { closed++; dialog.SetActive(false); };
        s.Step();
        dialog.SetActive(true);
        s.Step();
        Assert.False(s.Navigator.HasKeys);

        s.Press(Key.RightArrow);
        Assert.Equal(0, s.FocusedIndex);
        // The click handler hides the dialog while Enter is still down, and the screen's navigator
        // gets the keys back with button 0 focused. That same Enter must not click it, hence the
        // empty click list.
        s.Press(Key.Enter);
        Assert.Equal(1, closed);
        Assert.Empty(s.Clicks);
        Assert.True(s.Navigator.HasKeys);

        s.Press(Key.RightArrow);
        s.Press(Key.Enter);
        Assert.Equal([1], s.Clicks);
    }

    [Fact]
    public void TheRing_SurroundsTheFocusedButton_AndFollowsIt_AndGoesWhenNothingCanBeFocused()
    {
        var s = new FocusScene(6);
        s.Navigator.ringPadding = 8f;
        s.Press(Key.DownArrow);
        var (bMin, bSize) = s.Buttons[5].SceneObject.GetComponent<UiRect>()!.GetScreenBounds();
        var (rMin, rSize) = s.Ring.Rect.GetScreenBounds();
        Assert.True(s.Ring.SceneObject.ActiveSelf);
        // Padding of 8 on each side moves the minimum corner out by 8 and makes both dimensions 16
        // larger.
        Assert.Equal(bMin.X - 8f, rMin.X, 0.01f);
        Assert.Equal(bMin.Y - 8f, rMin.Y, 0.01f);
        Assert.Equal(bSize.X + 16f, rSize.X, 0.01f);
        Assert.Equal(bSize.Y + 16f, rSize.Y, 0.01f);

        foreach (var b in s.Buttons) b.SceneObject.SetActive(false);
        s.Step();
        Assert.Null(s.Navigator.Focused);
        Assert.False(s.Ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASliderInFocus_MovesByLeftAndRight_AndUpAndDownLeaveIt()
    {
        // The first frame is held back so that the slider exists before the navigator runs.
        var s = new FocusScene(5, start: false);
        UiSlider slider;
        using (s.Runtime.BeginBuild())
        {
            var o = s.Runtime.CreateObject("Slider", s.Screen.Transform);
            var r = o.AddComponent<UiRect>();
            r.SizeDelta = new Vector2(320f, 36f);
            r.AnchoredPosition = new Vector2(0f, 300f);
            slider = o.AddComponent<UiSlider>();
            slider.Value = 0.5f;
        }
        var values = new List<float>();
        slider.OnValueChanged += values.Add;
        s.Step(2);
        s.Navigator.Focus(slider);
        s.Press(Key.LeftArrow);
        s.Press(Key.LeftArrow);
        // Each press moves the value by 0.1, so two take it from 0.5 to 0.3, with one change event
        // apiece.
        Assert.Equal(0.3f, slider.Value, 0.0001f);
        Assert.Equal(2, values.Count);
        // Seven presses reach 1 from 0.3; the other two push against the end, where the value must
        // stay at 1 and the focus must not slip away sideways.
        for (int i = 0; i < 9; i++) s.Press(Key.RightArrow);
        Assert.Equal(1f, slider.Value);
        Assert.Same(slider, s.Navigator.Focused);
        s.Press(Key.DownArrow);
        Assert.IsType<UiButton>(s.Navigator.Focused);
    }

    [Fact]
    public void Navigating_AllocatesNothing()
    {
        var s = new FocusScene(14);
        // A first press outside the measured windows lets one-time allocations happen before
        // counting starts.
        s.Press(Key.RightArrow);
        // The least of three windows: a test running beside this one can show up once in a thread's count.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Down and Up alternate, so the focus really changes with each press instead of
            // stopping at an edge. The 20 idle frames after them are measured too.
            for (int i = 0; i < 8; i++) s.Press(i % 2 == 0 ? Key.DownArrow : Key.UpArrow);
            s.Step(20);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
