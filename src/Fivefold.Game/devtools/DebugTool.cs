using System.Collections;
using System.Globalization;
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Devtools;

/// <summary>
/// The developer readout: frames per second and the time scale in the top-left corner, with the up and
/// down arrow keys changing the time scale by a tenth. The rate is measured on real time, so it reads
/// true while the level is frozen under the start panel.
/// </summary>
public sealed class DebugTool : LoggedComponent
{
    public static readonly Color FpsColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color WarningColor = new(1f, 0f, 0f, 1f);
    public static readonly Color NormalTimeColor = new(0f, 1f, 0f, 1f);
    const float LineHeight = 34f;
    const float Step = 0.1f;

    [NonSerialized] public DebugTextStyle _style = new();
    public bool showFps = true;
    [NonSerialized] public float _fps;
    [NonSerialized] public float _deltaTime;
    public bool showTimescale = true;

    static readonly WaitForSecondsRealtime sampleWait = new(0.08f);
    // Each readout text made once per value shown, so the overlay makes no garbage frame after frame.
    readonly Dictionary<int, string> fpsTexts = new();
    readonly Dictionary<int, string> timeTexts = new();
    Routine? frameRate;
    UiText? fpsLine, timeLine;
    readonly List<(UiText line, UiText shadow)> shadows = new(2);
    SceneObject? overlay;
    InputSystem? input;

    /// <summary>The line showing the frame rate; null until the readout is first shown.</summary>
    public UiText? FpsLine => fpsLine;
    public UiText? TimeScaleLine => timeLine;

    protected override void OnEnable()
    {
        if (overlay == null) BuildOverlay();
        overlay!.SetActive(true);
        StopRoutine(frameRate);
        frameRate = StartRoutine(FrameRate());
    }

    protected override void Update()
    {
        // Under the pause menu the arrows move its focus, and its frozen clock stays frozen.
        if (showTimescale && Interface.UiPauseMenu.Of(Runtime)?.IsPaused != true)
        {
            input ??= Runtime.GetSystem<InputSystem>();
            if (input != null && input.GetKeyDown(Key.UpArrow)) SetTimeScale(Time.TimeScale + Step);
            // A tenth is the floor: the level never freezes from here.
            if (input != null && input.GetKeyDown(Key.DownArrow) && Time.TimeScale - Step > 1e-4f) SetTimeScale(Time.TimeScale - Step);
        }
    }

    // The overlay pass: after every update of the frame, so the time scale shown is the one that frame ran on.
    protected override void LateUpdate()
    {
        if (fpsLine != null)
        {
            fpsLine.SceneObject.SetActive(showFps);
            if (showFps)
            {
                fpsLine.Text = Cached(fpsTexts, (int)_fps, static n => "FPS : " + n.ToString(CultureInfo.InvariantCulture));
                fpsLine.Color = _fps < 30f ? WarningColor : FpsColor;
            }
        }
        if (timeLine != null)
        {
            timeLine.SceneObject.SetActive(showTimescale);
            if (showTimescale)
            {
                float scale = Time.TimeScale;
                timeLine.Text = Cached(timeTexts, (int)MathF.Round(scale * 10f), static n => "TimeScale : " + (n / 10f).ToString("F1", CultureInfo.InvariantCulture));
                timeLine.Color = scale == 1f ? NormalTimeColor : WarningColor;
            }
        }
        foreach (var (line, shadow) in shadows)
        {
            shadow.SceneObject.SetActive(line.SceneObject.ActiveSelf);
            shadow.Text = line.Text;
        }
    }

    protected override void OnDisable()
    {
        StopRoutine(frameRate);
        frameRate = null;
        overlay?.SetActive(false);
    }

    /// <summary>Shows the readout when hidden and hides it when shown; what the developer key calls.</summary>
    public void ToggleShown() => Enabled = !Enabled;

    IEnumerator FrameRate()
    {
        while (true)
        {
            if (showFps)
            {
                _deltaTime += (Time.UnscaledDeltaTime - _deltaTime) * 0.5f;
                // A frame of no time has no rate; the last one stands.
                if (_deltaTime > 0f) _fps = MathF.Ceiling(1f / _deltaTime);
            }
            yield return sampleWait;
        }
    }

    void SetTimeScale(float value)
    {
        // Whole tenths, so repeated steps do not drift below the floor.
        Time.TimeScale = (float)Math.Round(value, 1, MidpointRounding.AwayFromZero);
        PrintLog(string.Format(CultureInfo.InvariantCulture, "TimeScale updated to [{0:F1}]", Time.TimeScale));
    }

    void BuildOverlay()
    {
        _style.padding = 2f;
        _style.stretchWidth = true;
        overlay = Runtime.CreateObject("DebugOverlay", Transform);
        overlay.AddComponent<UiRect>();
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        fpsLine = Line("Fps", 0);
        timeLine = Line("TimeScale", 1);
    }

    UiText Line(string name, int row)
    {
        // A dark copy a little below and right keeps the line legible over any background.
        var shadow = Runtime.CreateObject(name + "Shadow", overlay!.Transform);
        Place(shadow.AddComponent<UiRect>(), row, new Vector2(2f, -2f));
        var back = Text(shadow);
        back.Color = new Color(0f, 0f, 0f, 0.75f);
        var o = Runtime.CreateObject(name, overlay.Transform);
        Place(o.AddComponent<UiRect>(), row, Vector2.Zero);
        var text = Text(o);
        shadows.Add((text, back));
        return text;
    }

    void Place(UiRect r, int row, Vector2 offset)
    {
        // Along the top edge, across the whole width when the style stretches, inset by its padding.
        r.SetAnchors(new Vector2(0f, 1f), new Vector2(_style.stretchWidth ? 1f : 0f, 1f));
        r.Pivot = new Vector2(0f, 1f);
        r.SizeDelta = new Vector2(_style.stretchWidth ? -2f * _style.padding : 400f, LineHeight);
        r.AnchoredPosition = offset + new Vector2(_style.padding, -_style.padding - row * (LineHeight + 2f * _style.padding));
    }

    UiText Text(SceneObject o)
    {
        var text = o.AddComponent<UiText>();
        text.FontSize = _style.fontSize;
        text.Alignment = TextAlignment.MiddleLeft;
        text.Wrap = false;
        return text;
    }

    static string Cached(Dictionary<int, string> cache, int key, Func<int, string> make)
    {
        if (!cache.TryGetValue(key, out var s)) cache[key] = s = make(key);
        return s;
    }
}
