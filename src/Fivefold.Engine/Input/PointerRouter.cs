/*
 * Turns the difference between the previous and current input snapshots into enter, exit, over,
 * down, drag, up and click calls on scene components. InputSystem calls Route once a frame, after
 * it has swapped and refilled the snapshots. For each pointer Route finds a UI hit and a world hit
 * and hands each to Dispatch with its own Track, which carries hover and press state from frame to
 * frame. Dispatch delivers through Send, which uses FindHandler to climb from the hit object to
 * the nearest one with an enabled handler.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Input;

/// <summary>
/// Sends pointer events for each pointer along two independent routes: to the top-most
/// user-interface element under it, and to the 3D object the world picker finds under it.
/// </summary>
sealed class PointerRouter
{
    /// <summary>One route's memory for one pointer: what it hovers and what the press began on.</summary>
    sealed class Track
    {
        public SceneObject? Hovered;
        public SceneObject? Pressed;
        /// <summary>
        /// Each route has its own instance, so a pointer has two. PressPosition is written only on
        /// a press and so survives through the drag and the release.
        /// </summary>
        public readonly PointerEventData Data = new();
    }

    readonly InputSystem input;
    readonly Track[] ui = new Track[InputSnapshot.MaxPointers];
    readonly Track[] world = new Track[InputSnapshot.MaxPointers];
    readonly List<UiGraphic> graphics = new(64);
    /// <summary>
    /// Cleared and refilled for each UI query; sorting this copy leaves the order of
    /// render.Canvases alone.
    /// </summary>
    readonly List<Canvas> sorted = new(4);

    public PointerRouter(InputSystem input)
    {
        this.input = input;
        for (int i = 0; i < ui.Length; i++) { ui[i] = new Track(); world[i] = new Track(); }
    }

    public void Route(RenderWorld render, float dt)
    {
        var cur = input.Current;
        var prev = input.Previous;
        var camera = render.MainCamera;
        var picker = input.WorldPicker;
        for (int i = 0; i < InputSnapshot.MaxPointers; i++)
        {
            bool down = cur.PointerPressed[i], was = prev.PointerPressed[i];
            bool present = down || was || (i == 0 && cur.HasHoverPointer);
            // An absent pointer that still hovers something gets one more pass with a null hit,
            // which sends the exit and clears Hovered.
            if (!present && ui[i].Hovered == null && world[i].Hovered == null) continue;
            var pos = cur.PointerPositions[i];
            // The previous position counts only if the pointer was pressed or hovering then. A
            // touch last seen at (100, 100) that lands at (400, 300) reports zero, not a jump of
            // (300, 200).
            var delta = was || (i == 0 && prev.HasHoverPointer) ? pos - prev.PointerPositions[i] : Vector2.Zero;
            // A touch that lifted no longer hovers anything; the mouse keeps hovering.
            bool hovering = down || (i == 0 && cur.HasHoverPointer);

            var uiHit = hovering ? RaycastUi(render, pos) : null;
            Dispatch(ui[i], i, uiHit, pos, delta, down, was, default);

            SceneObject? worldHit = null;
            var ray = default(Ray);
            if (camera != null && camera.IsActiveAndEnabled)
            {
                // The ray is computed even when nothing is picked, so an object pressed earlier
                // still gets it with its up event.
                ray = camera.ScreenPointToRay(pos);
                if (hovering && picker != null) worldHit = picker.Pick(ray, input.WorldPickDistance, input.WorldPickLayerMask);
            }
            Dispatch(world[i], i, worldHit, pos, delta, down, was, ray);
        }
    }

    /// <summary>The top-most raycast-target element under a screen point, over every canvas.</summary>
    public SceneObject? RaycastUi(RenderWorld render, Vector2 screen)
    {
        sorted.Clear();
        for (int i = 0; i < render.Canvases.Count; i++) sorted.Add(render.Canvases[i]);
        // Insertion sort by descending order: the canvas on top is asked first.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            // The strict comparison keeps canvases of equal order in their listed sequence: orders
            // 0, 5, 5 become 5, 5, 0 with the two fives unswapped.
            while (j >= 0 && sorted[j].SortOrder < c.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        for (int c = 0; c < sorted.Count; c++)
        {
            sorted[c].CollectGraphics(graphics);
            for (int g = graphics.Count - 1; g >= 0; g--)
            {
                var graphic = graphics[g];
                if (graphic.RaycastTarget && graphic.Rect.ContainsScreenPoint(screen)) return graphic.SceneObject;
            }
        }
        return null;
    }

    static void Dispatch(Track t, int pointer, SceneObject? hit, Vector2 pos, Vector2 delta, bool down, bool was, Ray ray)
    {
        var e = t.Data;
        e.PointerId = pointer;
        e.Position = pos;
        e.Delta = delta;
        e.IsPressed = down;
        e.WorldRay = ray;
        // Destroyed objects are forgotten first, so they receive no exit, drag, up or click.
        if (t.Hovered != null && t.Hovered.IsDestroyed) t.Hovered = null;
        if (t.Pressed != null && t.Pressed.IsDestroyed) t.Pressed = null;

        // Hits are compared, not handler owners: moving between two children of one handling
        // parent sends that parent an exit and then an enter.
        if (!ReferenceEquals(hit, t.Hovered))
        {
            if (t.Hovered != null) Send<IPointerExitHandler>(t.Hovered, e, static (h, d) => h.OnPointerExit(d));
            t.Hovered = hit;
            if (hit != null) Send<IPointerEnterHandler>(hit, e, static (h, d) => h.OnPointerEnter(d));
        }
        if (hit != null) Send<IPointerOverHandler>(hit, e, static (h, d) => h.OnPointerOver(d));

        if (down && !was)
        {
            // The press captures the object, so drags go to it on each held frame, even when the
            // pointer has left it or has not moved.
            t.Pressed = hit;
            e.PressPosition = pos;
            e.PressedObject = hit;
            if (hit != null) Send<IPointerDownHandler>(hit, e, static (h, d) => h.OnPointerDown(d));
        }
        else if (down && t.Pressed != null)
            Send<IPointerDragHandler>(t.Pressed, e, static (h, d) => h.OnPointerDrag(d));
        else if (!down && was)
        {
            var pressed = t.Pressed;
            t.Pressed = null;
            // Cleared before the handlers run, so OnPointerUp and OnPointerClick see a null
            // PressedObject.
            e.PressedObject = null;
            if (pressed != null)
            {
                Send<IPointerUpHandler>(pressed, e, static (h, d) => h.OnPointerUp(d));
                FindHandler<IPointerClickHandler>(pressed, out var clickOwner);
                if (clickOwner != null && hit != null)
                {
                    FindHandler<IPointerClickHandler>(hit, out var releasedOwner);
                    // Owners are compared so that pressing a button's label and releasing on its
                    // icon still clicks the button. Releasing over nothing sends only the up
                    // event.
                    if (ReferenceEquals(clickOwner, releasedOwner)) Send<IPointerClickHandler>(clickOwner, e, static (h, d) => h.OnPointerClick(d));
                }
            }
        }
    }

    /// <summary>The nearest component implementing T on the object or its ancestors.</summary>
    static T? FindHandler<T>(SceneObject start, out SceneObject? owner) where T : class
    {
        for (var tr = start.Transform; tr != null; tr = tr.Parent)
        {
            var o = tr.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is T h and Component { IsActiveAndEnabled: true })
                {
                    owner = o;
                    return h;
                }
        }
        owner = null;
        return null;
    }

    /// <summary>Calls every enabled handler of type T on the nearest object (itself or an ancestor) that has one.</summary>
    static void Send<T>(SceneObject target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (FindHandler<T>(target, out var owner) == null || owner == null) return;
        for (int i = 0; i < owner.ComponentCount; i++)
            if (owner.GetComponentAt(i) is T h and Component { IsActiveAndEnabled: true } c) Invoke(h, c, e, call);
    }

    static void Invoke<T>(T handler, Component component, PointerEventData e, Action<T, PointerEventData> call)
    {
        // Catching here lets the remaining handlers and pointers proceed after one handler throws.
        try { call(handler, e); }
        catch (Exception ex) { component.Runtime.Log.Error($"Pointer handler {component.GetType().Name} failed: {ex}"); }
    }
}
