namespace Fivefold.Engine.Raylib.Window;

/// <summary>Chooses the size and place of a new window on its monitor.</summary>
public static class WindowFit
{
    /// <summary>Share of the monitor a window may take, leaving room for the desktop's bars and the window's frame.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>The smallest height worth keeping the wanted shape for; below it the window takes the room there is.</summary>
    public const int MinShapedHeight = 360;

    /// <summary>
    /// The wanted size when it fits the monitor; else the largest size of the same shape that does;
    /// else, when that would be too flat to play in (a small or portrait screen), all the room there is.
    /// A monitor of unknown size (0) leaves the wanted size.
    /// </summary>
    public static (int width, int height) Size(int wantedWidth, int wantedHeight, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || wantedWidth <= 0 || wantedHeight <= 0) return (wantedWidth, wantedHeight);
        int roomWidth = (int)(monitorWidth * MonitorShare), roomHeight = (int)(monitorHeight * MonitorShare);
        if (wantedWidth <= roomWidth && wantedHeight <= roomHeight) return (wantedWidth, wantedHeight);
        float scale = MathF.Min((float)roomWidth / wantedWidth, (float)roomHeight / wantedHeight);
        int width = (int)(wantedWidth * scale), height = (int)(wantedHeight * scale);
        if (height < MinShapedHeight && roomHeight > height) return (roomWidth, roomHeight);
        return (width, height);
    }

    /// <summary>Top-left corner that centres a window of the given size on a monitor whose top-left corner is at <paramref name="monitorX"/>, <paramref name="monitorY"/>.</summary>
    public static (int x, int y) Centre(int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        (monitorX + Math.Max(0, (monitorWidth - width) / 2), monitorY + Math.Max(0, (monitorHeight - height) / 2));

    /// <summary>
    /// A remembered window place when it still lies wholly on the screen at a size of at least 320×180;
    /// null otherwise (the screen shrank, or the place was never kept), so the fitted size is used.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? Remembered((int X, int Y, int Width, int Height)? place, int screenWidth, int screenHeight)
    {
        if (place is not { } p || screenWidth <= 0 || screenHeight <= 0) return null;
        if (p.Width < 320 || p.Height < 180) return null;
        if (p.X < 0 || p.Y < 0 || p.X + p.Width > screenWidth || p.Y + p.Height > screenHeight) return null;
        return p;
    }
}
