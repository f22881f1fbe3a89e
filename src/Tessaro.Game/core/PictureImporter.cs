using Tessaro.Patterns;

namespace Tessaro.Game;

/// <summary>Makes one of the player's own pictures from an image file, with the preview screen's defaults for anything not given.</summary>
public static class PictureImporter
{
    public const string StoreFailed = "Could not store the picture. Free some disk space, then try again.";

    public readonly record struct Result(OwnPictures.Picture? picture, string? problem);

    /// <summary>The settings the preview screen starts at for this image: background removal only where it has a background to remove.</summary>
    public static PhotoOptions DefaultsFor(SourcePicture source, int? cells = null, int? colours = null) => new PhotoOptions
    {
        Cells = cells ?? PhotoOptions.DefaultCells,
        Colours = colours ?? PhotoOptions.DefaultColours,
        RemoveBackground = source.SuggestsRemovingBackground,
    }.Clamped();

    public static Result Import(OwnPictures own, string path, int? cells = null, int? colours = null)
    {
        var read = ImageImport.ReadFile(path);
        if (read.picture == null) return new Result(null, read.problem);
        var options = DefaultsFor(read.picture, cells, colours);
        var pattern = PhotoConverter.Convert(read.picture, options);
        var picture = own.Add(pattern, Path.GetFileNameWithoutExtension(path), options);
        return picture == null ? new Result(null, StoreFailed) : new Result(picture, null);
    }
}
