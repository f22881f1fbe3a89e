using System.Numerics;

namespace Tessaro.Engine;

/// <summary>Something drawn in the world through the camera. Lower <see cref="sortingOrder"/> draws first.</summary>
public abstract class Renderer : Component
{
    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.white;

    /// <summary>The world rectangle covered, before rotation.</summary>
    public abstract Bounds bounds { get; }
}

/// <summary>Draws a sprite centred on its pivot at the object's position, scaled by the object's world scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            if (sprite == null) return new Bounds(p, p);
            var s = transform.lossyScale;
            var size = sprite.size * new Vector2(s.X, s.Y);
            var min = new Vector2(p.X, p.Y) - sprite.pivot * size;
            return new Bounds(new Vector3(min, p.Z), new Vector3(min + size, p.Z));
        }
    }
}

/// <summary>
/// A unit square (scaled by the object) that repeats its texture <see cref="tiling"/> times across and up,
/// for example one cell outline per picture cell.
/// </summary>
public sealed class TiledRenderer : Renderer
{
    public Texture2D? texture { get; set; }
    public Vector2 tiling { get; set; } = Vector2.One;

    /// <summary>
    /// When the texture is a cell outline along its left and bottom edges, the backend may draw the same picture as
    /// thin lines in this colour, which fills far fewer pixels.
    /// </summary>
    public Color? outlineColor { get; set; }

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            var half = new Vector3(Math.Abs(s.X) / 2, Math.Abs(s.Y) / 2, 0);
            return new Bounds(p - half, p + half);
        }
    }
}
