namespace Tessaro.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A texture of 8-bit RGBA texels kept in memory. Row 0 is the bottom row of the image, so texel (x, y) counts
/// columns from the left and rows from the bottom. Writes only mark a changed rectangle; <see cref="Apply"/> hands
/// that rectangle to the drawing backend, which uploads just that part.
/// </summary>
public sealed class Texture2D
{
    private byte[] data;
    private RectInt pending;
    private RectInt upload;
    private bool fullUpload = true;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        Width = width;
        Height = height;
        data = new byte[checked(width * height * 4)];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Point;
    public string name { get; set; } = "";

    /// <summary>Raised once per upload so that tests and counters can see what the backend would send.</summary>
    public int Version { get; private set; }

    /// <summary>Set when each texel is a cell drawn as a stamped tile (see <see cref="CellStamp"/>); null for a plain image.</summary>
    public CellStamp? cellStamp { get; set; }

    /// <summary>Set by the drawing backend for its own GPU copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>RGBA bytes, row 0 first (the bottom row).</summary>
    public byte[] RawData => data;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        data[i] = Color.ToByte(c.r);
        data[i + 1] = Color.ToByte(c.g);
        data[i + 2] = Color.ToByte(c.b);
        data[i + 3] = Color.ToByte(c.a);
        MarkChanged(new RectInt(x, y, 1, 1));
    }

    /// <summary>Fills a rectangle with one colour (clipped to the texture).</summary>
    public void Fill(RectInt r, Color c)
    {
        int x0 = Math.Max(0, r.x), y0 = Math.Max(0, r.y), x1 = Math.Min(Width, r.xMax), y1 = Math.Min(Height, r.yMax);
        if (x0 >= x1 || y0 >= y1) return;
        byte cr = Color.ToByte(c.r), cg = Color.ToByte(c.g), cb = Color.ToByte(c.b), ca = Color.ToByte(c.a);
        for (int y = y0; y < y1; y++)
        {
            int i = (y * Width + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                data[i] = cr; data[i + 1] = cg; data[i + 2] = cb; data[i + 3] = ca;
            }
        }
        MarkChanged(new RectInt(x0, y0, x1 - x0, y1 - y0));
    }

    public void Clear(Color c) => Fill(new RectInt(0, 0, Width, Height), c);

    /// <summary>Marks a rectangle written through <see cref="RawData"/> as changed.</summary>
    public void MarkChanged(RectInt r) => pending = RectInt.Union(pending, r);

    /// <summary>Sends everything changed since the last call to the backend's queue of uploads.</summary>
    public void Apply()
    {
        if (pending.IsEmpty && !fullUpload) return;
        upload = RectInt.Union(upload, pending);
        pending = default;
        Version++;
    }

    /// <summary>
    /// For the backend: the rectangle to upload since its last call, or whether the whole texture must be
    /// (re)created. Returns false when nothing is waiting.
    /// </summary>
    public bool TakeUpload(out RectInt region, out bool whole)
    {
        whole = fullUpload;
        region = whole ? new RectInt(0, 0, Width, Height) : upload;
        bool any = whole || !upload.IsEmpty;
        fullUpload = false;
        upload = default;
        return any;
    }

    /// <summary>Replaces the content with a PNG image; the texture takes the image's size. False for bytes that are not a PNG.</summary>
    public bool LoadImage(byte[] bytes)
    {
        var image = PngCodec.Decode(bytes);
        if (image == null) return false;
        SetImage(image.Value.width, image.Value.height, image.Value.rgbaBottomUp);
        return true;
    }

    public void SetImage(int width, int height, byte[] rgbaBottomUp)
    {
        if (rgbaBottomUp.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Width = width;
        Height = height;
        data = rgbaBottomUp;
        pending = default;
        upload = default;
        fullUpload = true;
        Version++;
    }

    public byte[] EncodeToPNG() => PngCodec.Encode(Width, Height, data);

    /// <summary>For the backend: its GPU copy is gone, so the next upload sends the whole texture.</summary>
    public void RequestFullUpload() => fullUpload = true;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) is outside {Width} x {Height}");
        return (y * Width + x) * 4;
    }
}
