/*
 * Builds a fixed scene in a given Runtime and hands back its main parts, so that a test can
 * compare a drawn picture with the positions and colours set here. Build sets the fog, then makes
 * the camera, the light and the shapes, and at the end calls BuildInterface for the canvas and its
 * elements. Shape and Element are the two helpers that create a placed object with its renderer or
 * its rectangle. The colours and OpenFloorPoint are public because the window test samples the
 * screenshot against them, so moving or recolouring something here can change what that test
 * finds.
 */
using System.Numerics;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Rendering;

/// <summary>
/// A small scene that shows every part of the front end: a lit floor, a few shapes with soft
/// shadows and one outlined, a text label, a half-filled bar, a button and the joystick.
/// It builds headless too, so tests can ask where things should appear.
/// </summary>
public sealed class SampleScene
{
    /// <summary>
    /// The window test finds a material's strongest and weakest channels and looks for the same
    /// order in the lit pixel. The floor, box and capsule colours therefore need channels that are
    /// clearly apart; here green at 0.62 stands against blue at 0.34.
    /// </summary>
    public static readonly Color FloorColor = new(0.36f, 0.62f, 0.34f);
    public static readonly Color BoxColor = new(0.86f, 0.22f, 0.18f);
    public static readonly Color SphereColor = new(0.2f, 0.42f, 0.9f);
    public static readonly Color CapsuleColor = new(0.95f, 0.78f, 0.2f);
    public static readonly Color BarFillColor = new(0.95f, 0.25f, 0.3f);
    /// <summary>
    /// Its red is far below the fill's 0.95, which lets a test tell the empty half of the bar from
    /// the filled half.
    /// </summary>
    public static readonly Color BarBackColor = new(0.08f, 0.08f, 0.12f, 0.85f);
    public static readonly Color LabelColor = Color.White;

    /// <summary>
    /// Private, so that Build is the way to get a scene. It assigns each property before returning,
    /// which is what makes the null! initialisers below hold.
    /// </summary>
    SampleScene() { }

    public Camera Camera { get; private set; } = null!;
    public MeshRenderer Floor { get; private set; } = null!;
    public MeshRenderer Box { get; private set; } = null!;
    public MeshRenderer Sphere { get; private set; } = null!;
    public MeshRenderer Capsule { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public UiText Label { get; private set; } = null!;
    public UiImage BarBack { get; private set; } = null!;
    public UiImage BarFill { get; private set; } = null!;
    public UiButton Button { get; private set; } = null!;
    public VirtualJoystick Joystick { get; private set; } = null!;

    /// <summary>A floor point clear of every shape and of the interface, for checking the floor's colour.</summary>
    public static readonly Vector3 OpenFloorPoint = new(3.2f, 0f, 7f);

    public static SampleScene Build(Runtime runtime)
    {
        var s = new SampleScene();
        var world = runtime.GetOrAddSystem<RenderWorld>();
        // The pillar, the farthest shape, is about 17.6 from the camera and OpenFloorPoint about
        // 15.8, so both lie before the fog starts and keep their colour. The floor runs on well
        // past the far end at 70.
        world.FogStart = 18f;
        world.FogEnd = 70f;

        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 5.5f, -7.5f);
        // LookAt aims from the current position, so the position must be set first. The target is
        // 4.9 lower and 10.5 ahead, which pitches the camera down by about 25 degrees. That is
        // less than half of the 55-degree view, so the horizon stays just inside the top of the
        // picture.
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 3f));
        s.Camera = cam.AddComponent<Camera>();
        s.Camera.FieldOfView = 55f;

        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        s.Floor = Shape(runtime, "Floor", PrimitiveMeshes.Plane(240f, 240f, 24), FloorColor, new Vector3(0f, 0f, 6f));
        s.Floor.Material.Specular = 0.02f;

        // The centre is half the box's height above the floor, so the box rests on it. The sphere
        // below has radius 0.7 and its centre at 1.6, which leaves it floating 0.9 up.
        s.Box = Shape(runtime, "Box", PrimitiveMeshes.Box(1.2f), BoxColor, new Vector3(-2.4f, 0.6f, 2f));
        s.Box.Transform.Rotation = Mathx.Euler(0f, 25f, 0f);
        s.Box.SceneObject.AddComponent<BlobShadow>().Radius = 1f;

        s.Sphere = Shape(runtime, "Sphere", PrimitiveMeshes.Sphere(0.7f), SphereColor, new Vector3(0f, 1.6f, 3.2f));
        s.Sphere.SceneObject.AddComponent<BlobShadow>().Radius = 0.8f;
        s.Sphere.Material.Specular = 0.5f;
        var outline = s.Sphere.SceneObject.AddComponent<OutlineHighlight>();
        outline.Highlighted = true;

        s.Capsule = Shape(runtime, "Capsule", PrimitiveMeshes.Capsule(0.45f, 1.8f), CapsuleColor, new Vector3(2.4f, 0.9f, 2f));
        s.Capsule.SceneObject.AddComponent<BlobShadow>().Radius = 0.6f;

        var finger = Shape(runtime, "Finger", PrimitiveMeshes.FingerSegment(1.2f, 0.22f, 0.16f), new Color(0.93f, 0.75f, 0.62f), new Vector3(0.3f, 0.25f, 0.4f));
        finger.Transform.Rotation = Mathx.Euler(-8f, 70f, 0f);
        finger.SceneObject.AddComponent<BlobShadow>().Radius = 0.5f;
        var ring = Shape(runtime, "Ring", PrimitiveMeshes.Torus(0.5f, 0.1f), new Color(0.98f, 0.8f, 0.25f), new Vector3(-3.6f, 1.7f, 6f));
        ring.Material.Specular = 0.8f;
        ring.SceneObject.AddComponent<BlobShadow>().Radius = 0.55f;
        // Sparkles rising from the ring, so the particle drawing shows in the sample.
        var sparkles = runtime.CreateObject("Sparkles", ring.Transform).AddComponent<ParticleSystem>();
        sparkles.StartColor = new Vector4(1f, 0.9f, 0.4f, 0.9f);
        sparkles.StartSize = 0.18f;
        sparkles.StartSpeed = 1.2f;
        sparkles.StartLifetime = 1.5f;
        sparkles.RateOverTime = 30f;
        // In world space the particles already emitted keep their own course instead of moving
        // with the ring. About 30 * 1.5 = 45 are alive once the system has run for a full
        // lifetime.
        sparkles.SimulationSpace = ParticleSimulationSpace.World;
        // A positive pitch turns the forward axis down, so -90 points it straight up. The ring
        // isn't rotated, so local up is world up here.
        sparkles.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        var pillar = Shape(runtime, "Pillar", PrimitiveMeshes.Cylinder(0.4f, 2.4f), new Color(0.75f, 0.74f, 0.8f), new Vector3(4.2f, 1.2f, 9f));
        pillar.SceneObject.AddComponent<BlobShadow>();

        BuildInterface(runtime, s);
        return s;
    }

    /// <summary>
    /// Each call makes a new Material, so changing the specular of one shape leaves the others
    /// alone.
    /// </summary>
    static MeshRenderer Shape(Runtime runtime, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = runtime.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return r;
    }

    static void BuildInterface(Runtime runtime, SampleScene s)
    {
        var canvasObject = runtime.CreateObject("Canvas");
        canvasObject.AddComponent<UiRect>();
        s.Canvas = canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        // The joystick's touch area goes first so the button and the rest lie above it.
        s.Joystick = VirtualJoystick.Create(root, new Vector2(200f, 190f));

        var label = Element(runtime, "Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(700f, 80f));
        s.Label = label.AddComponent<UiText>();
        s.Label.Text = "FIVEFOLD";
        s.Label.FontSize = 64f;
        s.Label.Color = LabelColor;

        var back = Element(runtime, "Bar", root, new Vector2(0f, 1f), new Vector2(200f, -50f), new Vector2(320f, 34f));
        s.BarBack = back.AddComponent<UiImage>();
        s.BarBack.Shape = UiShape.RoundedRectangle;
        s.BarBack.CornerRadius = 8f;
        s.BarBack.Color = BarBackColor;
        // The anchor and size given here are placeholders; the next lines stretch the rectangle
        // over its parent instead.
        var fill = Element(runtime, "Fill", back.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillRect = fill.GetComponent<UiRect>()!;
        fillRect.SetAnchors(Vector2.Zero, Vector2.One);
        // With anchors at opposite corners SizeDelta is added to the parent's size: 320 x 34
        // becomes 312 x 26, a margin of 4 on each side.
        fillRect.SizeDelta = new Vector2(-8f, -8f);
        s.BarFill = fill.AddComponent<UiImage>();
        s.BarFill.Color = BarFillColor;
        // The rectangle keeps its full width and just the drawing stops halfway, so a test can
        // sample at a quarter and at three quarters of the same bounds.
        s.BarFill.FillAmount = 0.5f;
        s.BarFill.RaycastTarget = false;

        var button = Element(runtime, "Button", root, new Vector2(1f, 0f), new Vector2(-170f, 110f), new Vector2(220f, 84f));
        var buttonImage = button.AddComponent<UiImage>();
        buttonImage.Shape = UiShape.RoundedRectangle;
        buttonImage.CornerRadius = 20f;
        buttonImage.Color = new Color(0.16f, 0.55f, 0.95f);
        s.Button = button.AddComponent<UiButton>();
        // As a child of the button with the same size and centre, the caption moves along with it.
        var caption = Element(runtime, "Caption", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 84f));
        var captionText = caption.AddComponent<UiText>();
        captionText.Text = "JUMP";
        captionText.FontSize = 36f;

        var hint = Element(runtime, "Hint", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 40f));
        var hintText = hint.AddComponent<UiText>();
        hintText.Text = "Drag anywhere to move - release to jump";
        hintText.FontSize = 24f;
        hintText.Color = new Color(1f, 1f, 1f, 0.8f);

        var arrow = Element(runtime, "Arrow", root, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(70f, 46f));
        arrow.Transform.LocalRotation = Mathx.Euler(0f, 0f, 20f);
        var arrowImage = arrow.AddComponent<UiImage>();
        arrowImage.Shape = UiShape.Arrow;
        arrowImage.Color = new Color(1f, 0.55f, 0.15f);
        arrowImage.RaycastTarget = false;
    }

    /// <summary>
    /// Both anchors are the same point of the parent, given as fractions from its bottom-left
    /// corner, so the size is taken as it stands and the position is an offset from that point. Y
    /// runs up: the title, at anchor (0.5, 1) with offset (0, -60), sits 60 below the middle of the
    /// top edge.
    /// </summary>
    static SceneObject Element(Runtime runtime, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = runtime.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(anchor, anchor);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }
}
