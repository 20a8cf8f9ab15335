using System.Numerics;
using Fivefold.Engine.Rendering;

namespace Fivefold.Game.Interface;

/// <summary>The geometry of the off-screen arrows: projection, visibility and the point on the border rectangle.</summary>
public static class IndicatorPointerHelper
{
    /// <summary>Pixels from the bottom-left corner in x and y; z the depth in front of the camera, negative behind it.</summary>
    public static Vector3 GetScreenPosition(Camera mainCamera, Vector3 targetPosition) => mainCamera.WorldToScreenPoint(targetPosition);

    /// <summary>In front of the camera and strictly inside the screen; a point on an edge is not visible.</summary>
    public static bool IsTargetVisible(Vector3 screenPosition, Vector2 screenSize) =>
        screenPosition.Z > 0f && screenPosition.X > 0f && screenPosition.X < screenSize.X
        && screenPosition.Y > 0f && screenPosition.Y < screenSize.Y;

    /// <summary>
    /// Moves <paramref name="screenPosition"/> onto the border of the rectangle of half-extents
    /// <paramref name="screenBounds"/> around <paramref name="screenCentre"/>, on the ray from the centre
    /// toward the target (mirrored through the centre when the target is behind the camera), and gives
    /// the ray's angle in radians.
    /// </summary>
    public static void GetArrowIndicatorPositionAndAngle(ref Vector3 screenPosition, out float angle, Vector3 screenCentre, Vector3 screenBounds)
    {
        var d = screenPosition - screenCentre;
        if (d.Z < 0f) d = -d;
        angle = MathF.Atan2(d.Y, d.X);
        float s = MathF.Tan(angle);
        float x = d.X > 0f ? screenBounds.X : -screenBounds.X;
        float y = s * x;
        if (y > screenBounds.Y)
        {
            x = screenBounds.Y / s;
            y = screenBounds.Y;
        }
        else if (y < -screenBounds.Y)
        {
            x = -screenBounds.Y / s;
            y = -screenBounds.Y;
        }
        screenPosition = new Vector3(screenCentre.X + x, screenCentre.Y + y, screenCentre.Z);
    }

    /// <summary>The centre of a screen of this size, in pixels.</summary>
    public static Vector3 ScreenCentre(Vector2 screenSize) => new(screenSize.X * 0.5f, screenSize.Y * 0.5f, 0f);

    /// <summary>The half-extents of the arrows' rectangle: 90 % of the half-screen, 5 % of the screen inside each edge.</summary>
    public static Vector3 ScreenBounds(Vector2 screenSize) => new(screenSize.X * 0.5f * 0.9f, screenSize.Y * 0.5f * 0.9f, 0f);
}
