using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// An orthographic camera looking down the z axis. <see cref="orthographicSize"/> is half the view's height in world
/// units; the width follows the screen's aspect. Screen points are in pixels from the lower-left corner.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public bool isMain { get; set; } = true;
    public Color backgroundColor { get; set; } = Color.white;

    public int pixelWidth => Math.Max(1, World.Screen.width);
    public int pixelHeight => Math.Max(1, World.Screen.height);
    public float aspect => (float)pixelWidth / pixelHeight;
    public float halfWidth => orthographicSize * aspect;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        float x = c.X + (screen.X / pixelWidth * 2f - 1f) * halfWidth;
        float y = c.Y + (screen.Y / pixelHeight * 2f - 1f) * orthographicSize;
        return new Vector3(x, y, screen.Z + c.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>World point to viewport coordinates: 0..1 across the camera's view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = transform.position;
        return new Vector3((world.X - c.X) / (2f * halfWidth) + 0.5f, (world.Y - c.Y) / (2f * orthographicSize) + 0.5f, world.Z - c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect ViewRect
    {
        get
        {
            var c = transform.position;
            return new Rect(c.X - halfWidth, c.Y - orthographicSize, 2 * halfWidth, 2 * orthographicSize);
        }
    }
}
