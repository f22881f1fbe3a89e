using SkiaSharp;
using Tessaro.Engine;

namespace Tessaro.Patterns;

/// <summary>
/// Reads an image the player brought in. Every way it can fail ends in one line for the player and nothing else:
/// no exception leaves here, and nothing larger than the limits is read or allocated.
/// </summary>
public static class ImageImport
{
    /// <summary>Files larger than this are not read at all.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The largest size an image may declare in its header (a 12,000 x 10,000 photo).</summary>
    public const long MaxDeclaredPixels = 120_000_000;

    /// <summary>The most pixels decoded at once; a JPEG larger than this is decoded at a half, quarter or eighth.</summary>
    public const long MaxDecodedPixels = PngCodec.MaxPixels;

    public const string NotAnImage = "That file is not a picture the game can read.";
    public const string Damaged = "That picture is damaged or incomplete.";
    public const string NothingVisible = "That picture is completely transparent.";
    public const string Unreadable = "Could not open that file.";
    public const string FileTooLarge = "That file is too large to import.";

    public static string TooLarge(int w, int h) => $"That picture is too large ({w} x {h} pixels).";

    public readonly record struct Outcome(SourcePicture? picture, string? problem);

    /// <summary>Reads and decodes a file; a missing, vanished or unreadable one is a problem line.</summary>
    public static Outcome ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            // Regular files only, measured before reading: a FIFO or device would keep the import waiting for good.
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes, followLink: true);
        }
        catch (UnsafeFileException e) when (e.TooLarge)
        {
            return new(null, FileTooLarge);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(null, Unreadable);
        }
        return Read(bytes);
    }

    public static Outcome Read(byte[] bytes)
    {
        if (bytes.LongLength > MaxFileBytes) return new(null, FileTooLarge);
        var origin = SKEncodedOrigin.TopLeft;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec != null) origin = codec.EncodedOrigin;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }

        var decoded = ImageDecoder.Decode(bytes, MaxDecodedPixels, MaxDeclaredPixels, SourcePicture.WorkingLongSide);
        switch (decoded.refusal)
        {
            case ImageDecoder.Refusal.NotAnImage: return new(null, NotAnImage);
            case ImageDecoder.Refusal.TooLarge: return new(null, TooLarge(decoded.width, decoded.height));
            case ImageDecoder.Refusal.Damaged: return new(null, Damaged);
        }
        SourcePicture picture;
        try { picture = SourcePicture.FromDecoded(decoded.width, decoded.height, decoded.rgbaTopDown!, origin); }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or OutOfMemoryException) { return new(null, Damaged); }
        if (!picture.HasVisiblePixels) return new(null, NothingVisible);
        return new(picture, null);
    }
}
