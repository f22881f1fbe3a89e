using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessaro.PatternMaker;

/// <summary>pictures.json: every picture of the game, by category, and where it comes from.</summary>
public sealed class Manifest
{
    public int Size { get; set; } = 40;
    public List<Category> Categories { get; set; } = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static Manifest Load(string path)
    {
        return JsonSerializer.Deserialize<Manifest>(File.ReadAllText(path), Options)
            ?? throw new InvalidDataException($"{path} is empty.");
    }
}

public sealed class Category
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    /// <summary>Number of the picture shown on the category's button.</summary>
    public int Hero { get; set; }
    public List<Picture> Pictures { get; set; } = [];
}

/// <summary>One picture: a single source, or layers composed on a 100 x 100 canvas.</summary>
public sealed class Picture
{
    /// <summary>What the picture shows, for people reading the manifest.</summary>
    public string Name { get; set; } = "";
    /// <summary>"set:name", e.g. "twemoji:1f431", "noto:cat-face", "fluent:cat-face", "openclipart:plants/flowers/x.svg".</summary>
    public string? Src { get; set; }
    public List<Layer>? Layers { get; set; }
    public int? Size { get; set; }
    public int? Colours { get; set; }
    public bool? Outline { get; set; }
    /// <summary>Part of the visible content to keep: [left, top, width, height] as fractions.</summary>
    public double[]? Crop { get; set; }
    /// <summary>Colour replacements in the SVG text, "#from": "#to".</summary>
    public Dictionary<string, string>? Recolour { get; set; }
    public HueShift? Hue { get; set; }
}

public sealed class Layer
{
    public string Src { get; set; } = "";
    public double X { get; set; }
    public double Y { get; set; }
    /// <summary>Width on the 100-unit canvas; the height follows the source's aspect.</summary>
    public double W { get; set; } = 100;
    /// <summary>Mirror left to right.</summary>
    public bool Flip { get; set; }
    public Dictionary<string, string>? Recolour { get; set; }
    public HueShift? Hue { get; set; }
}

/// <summary>Turns the hue of colours whose hue lies in [Min, Max] (degrees, may wrap past 360) by Shift degrees.</summary>
public sealed class HueShift
{
    public double Min { get; set; }
    public double Max { get; set; } = 360;
    public double Shift { get; set; }
    /// <summary>Multiplies saturation of the turned colours.</summary>
    public double Saturation { get; set; } = 1;
    /// <summary>Added to lightness (-1..1) of the turned colours.</summary>
    public double Lightness { get; set; }
    /// <summary>Colours less saturated than this are left alone.</summary>
    public double MinSaturation { get; set; } = 0.15;
}
