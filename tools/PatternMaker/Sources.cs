/*
 * Turns manifest references into SVG text ready for conversion. PictureSvg is the main way in: it
 * loads a single source through Svg or merges several through Compose, then applies the picture's
 * own colour changes. Svg reads loose files, takes inline drawings as they are, or builds a
 * document from an icon set's JSON, which is cached per instance. Compose works on the text with
 * regular expressions and string searches rather than an XML parser, so it depends on how the
 * sources are written.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessaro.Patterns;

namespace Tessaro.PatternMaker;

/// <summary>Finds source art by "set:name" and prepares SVG text (recolouring, composing layers).</summary>
public sealed partial class Sources(string nodeModules, string openClipart)
{
    /// <summary>
    /// Parsed icon sets by package name, so each icons.json is read once. The documents stay
    /// undisposed because their elements are read again for later icons.
    /// </summary>
    private readonly Dictionary<string, JsonDocument> _iconSets = [];

    public static Sources Default(string repoRoot) => new(
        Path.Combine(repoRoot, "tools", "sources", "node_modules"),
        "/usr/share/openclipart/svg");

    /// <summary>The SVG document for a source reference.</summary>
    public string Svg(string src)
    {
        var (set, name) = Split(src);
        switch (set)
        {
            case "twemoji":
                return File.ReadAllText(Need(Path.Combine(nodeModules, "@twemoji", "svg", name + ".svg")));
            case "noto":
                return IconifySvg("noto", name);
            case "fluent":
                return IconifySvg("fluent-emoji-flat", name);
            case "svg":
                return name; // drawn right in the manifest, e.g. a pot or a strip of ground
            case "openclipart":
                return File.ReadAllText(Need(Path.Combine(openClipart, name)));
            default:
                throw new InvalidDataException($"Unknown source set in '{src}'.");
        }
    }

    private static (string Set, string Name) Split(string src)
    {
        // Only the first colon separates, so inline SVG after "svg:" may contain more of them. A
        // missing colon (-1) and an empty set name (0) are both refused.
        int colon = src.IndexOf(':');
        if (colon <= 0)
            throw new InvalidDataException($"Source '{src}' should look like set:name.");
        return (src[..colon], src[(colon + 1)..]);
    }

    private static string Need(string path) =>
        File.Exists(path) ? path : throw new FileNotFoundException(
            $"Source file {path} is missing; run tools/install-sources.sh first.", path);

    private string IconifySvg(string package, string name)
    {
        if (!_iconSets.TryGetValue(package, out var doc))
        {
            var path = Need(Path.Combine(nodeModules, "@iconify-json", package, "icons.json"));
            doc = JsonDocument.Parse(File.ReadAllBytes(path));
            _iconSets[package] = doc;
        }
        var root = doc.RootElement;
        // The size is settled in steps: 16, then the set's own default, then the icon's own value
        // further down.
        int width = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
        int height = root.TryGetProperty("height", out var h) ? h.GetInt32() : 16;
        var icons = root.GetProperty("icons");
        string resolved = name;
        // An alias has no drawing of its own and names a parent, which may be an alias too. The
        // limit of four steps keeps a circular chain from looping forever.
        for (int hop = 0; hop < 4 && !icons.TryGetProperty(resolved, out _); hop++)
        {
            if (root.TryGetProperty("aliases", out var aliases) && aliases.TryGetProperty(resolved, out var alias))
                resolved = alias.GetProperty("parent").GetString()!;
            else
                throw new InvalidDataException($"No icon '{name}' in {package}.");
        }
        var icon = icons.GetProperty(resolved);
        if (icon.TryGetProperty("width", out var iw)) width = iw.GetInt32();
        if (icon.TryGetProperty("height", out var ih)) height = ih.GetInt32();
        var body = icon.GetProperty("body").GetString()!;
        // The set stores only the inner markup, so a root element with the viewBox is put around
        // it.
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\">{body}</svg>";
    }

    /// <summary>The finished SVG for a picture: its source or its composed layers, recoloured as asked.</summary>
    public string PictureSvg(Picture p)
    {
        string svg;
        // Layers win when a picture has both; an empty list counts as none.
        if (p.Layers is { Count: > 0 })
            svg = Compose(p.Layers);
        else if (p.Src != null)
            svg = Svg(p.Src);
        else
            throw new InvalidDataException($"Picture '{p.Name}' has neither src nor layers.");
        // Runs after the layers' own recolouring, so its map must name the colours as they are by
        // then.
        return Recolour(svg, p.Recolour, p.Hue);
    }

    /// <summary>
    /// Merges the layers into one SVG, later layers on top. Each becomes a group moved and scaled
    /// from its own viewBox onto the shared 100 x 100 canvas.
    /// </summary>
    private string Compose(List<Layer> layers)
    {
        var body = new StringBuilder();
        // Drawings made in editors use their own namespace prefixes inside; the composed root declares them all.
        var prefixes = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["xlink"] = "http://www.w3.org/1999/xlink" };
        int n = 0;
        foreach (var layer in layers)
        {
            // Recolouring before the merge keeps a layer's map and hue shift away from the other
            // layers.
            var svg = Recolour(Svg(layer.Src), layer.Recolour, layer.Hue);
            int open = svg.IndexOf("<svg", StringComparison.Ordinal);
            // Only the root tag is searched. If two layers bind one prefix differently, the first
            // binding stays. The sorted dictionary gives the declarations a fixed order.
            foreach (Match ns in NamespaceAttr().Matches(svg[open..svg.IndexOf('>', open)]))
                prefixes.TryAdd(ns.Groups[1].Value, ns.Groups[2].Value);
            var (vx, vy, vw, vh) = ViewBox(svg);
            var inner = Inner(svg);
            // Keep gradient and clip ids apart between layers.
            string prefix = $"l{n++}_";
            // Ids and both kinds of reference must get the same prefix, or gradients and clips
            // lose their targets: in the second layer id "a" becomes "l1_a" and url(#a) becomes
            // url(#l1_a).
            inner = IdAttr().Replace(inner, m => $"{m.Groups[1].Value}=\"{prefix}{m.Groups[2].Value}\"");
            inner = IdRef().Replace(inner, m => $"url(#{prefix}{m.Groups[1].Value})");
            inner = HrefRef().Replace(inner, m => $"{m.Groups[1].Value}=\"#{prefix}{m.Groups[2].Value}\"");
            // One factor serves both axes, which keeps the aspect: W 50 on a viewBox 100 wide
            // gives 0.5.
            double s = layer.W / vw;
            string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
            // SVG applies these from right to left: move the viewBox corner to the origin, scale,
            // then place. Mirroring sends x to the negative side, so the shift adds W: with X 10
            // and W 30 the old left edge lands at 40 and the right one at 10.
            string transform = layer.Flip
                ? $"translate({F(layer.X + layer.W)} {F(layer.Y)}) scale({F(-s)} {F(s)}) translate({F(-vx)} {F(-vy)})"
                : $"translate({F(layer.X)} {F(layer.Y)}) scale({F(s)}) translate({F(-vx)} {F(-vy)})";
            body.Append($"<g transform=\"{transform}\">{inner}</g>");
        }
        var sb = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\"");
        foreach (var (prefix, uri) in prefixes)
            sb.Append($" xmlns:{prefix}=\"{uri}\"");
        sb.Append(" viewBox=\"0 0 100 100\" width=\"100\" height=\"100\">").Append(body).Append("</svg>");
        return sb.ToString();
    }

    private static (double X, double Y, double W, double H) ViewBox(string svg)
    {
        var m = ViewBoxAttr().Match(svg);
        if (!m.Success)
            return (0, 0, Length(svg, "width"), Length(svg, "height"));
        // The four numbers may be separated by spaces, commas or both.
        var v = m.Groups[1].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>The root element's width or height in user units, for drawings that give a size but no viewBox.</summary>
    private static double Length(string svg, string name)
    {
        int open = svg.IndexOf("<svg", StringComparison.Ordinal);
        var root = svg[open..svg.IndexOf('>', open)];
        var m = Regex.Match(root, $"\\s{name}=[\"']([0-9.]+)(px|pt)?[\"']");
        if (!m.Success)
            throw new InvalidDataException("A layer's SVG has neither a viewBox nor a size.");
        double v = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // Points become user units at 1.25 each, so 80pt gives 100; px and bare numbers stay as
        // they are.
        return m.Groups[2].Value == "pt" ? v * 1.25 : v;
    }

    private static string Inner(string svg)
    {
        int open = svg.IndexOf("<svg", StringComparison.Ordinal);
        int start = svg.IndexOf('>', open) + 1;
        // The last closing tag is the root's, so nested svg elements stay whole.
        int end = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        return svg[start..end];
    }

    /// <summary>Replaces colours written as #rgb or #rrggbb, by exact map and then by hue shift.</summary>
    public static string Recolour(string svg, Dictionary<string, string>? map, HueShift? hue)
    {
        if ((map == null || map.Count == 0) && hue == null)
            return svg;
        // Keys are matched as parsed colours, not as text. Two keys that parse to equal colours
        // make ToDictionary throw.
        var parsed = (map ?? []).ToDictionary(p => Rgb.Parse(p.Key), p => Rgb.Parse(p.Value));
        return HexColour().Replace(svg, m =>
        {
            var c = Rgb.Parse(m.Value);
            // An exact match ends here, so a mapped colour is not hue-shifted as well.
            if (parsed.TryGetValue(c, out var to))
                return to.ToString();
            if (hue != null && Shift(c, hue) is { } shifted)
                return shifted.ToString();
            return m.Value;
        });
    }

    /// <summary>
    /// Converts to hue, saturation and lightness, changes them and converts back. Null means the
    /// colour is outside the rule and keeps its original text.
    /// </summary>
    internal static Rgb? Shift(Rgb c, HueShift hue)
    {
        double r = c.R / 255.0, g = c.G / 255.0, b = c.B / 255.0;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        double l = (max + min) / 2, d = max - min;
        // Greys have no hue, and d is a divisor below.
        if (d < 1e-9)
            return null;
        double s = l > 0.5 ? d / (2 - max - min) : d / (max + min);
        if (s < hue.MinSaturation)
            return null;
        // Gives the hue in sixths of a turn, by the strongest channel: pure green gives 2, or 120
        // degrees. The 6 keeps reds that lean to blue from going negative.
        double h = max == r ? (g - b) / d + (g < b ? 6 : 0) : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        h *= 60;
        // Bounds are brought into 0..360, so 330 to 390 becomes lo 330, hi 30 and matches on
        // either side of zero. A full circle would shrink to 0..0, hence the separate test for a
        // width of 360.
        double lo = ((hue.Min % 360) + 360) % 360, hi = ((hue.Max % 360) + 360) % 360;
        bool inRange = hue.Max - hue.Min >= 360 || (lo <= hi ? h >= lo && h <= hi : h >= lo || h <= hi);
        if (!inRange)
            return null;
        // The double remainder handles negative shifts: 10 - 30 = -20 becomes 340.
        h = ((h + hue.Shift) % 360 + 360) % 360;
        s = Math.Clamp(s * hue.Saturation, 0, 1);
        l = Math.Clamp(l + hue.Lightness, 0, 1);
        // q is the highest and p the lowest channel level of the new colour; Hue picks a value
        // between them.
        double q = l < 0.5 ? l * (1 + s) : l + s - l * s, p = 2 * l - q;
        double Hue(double t)
        {
            // The thirds added or taken away for red and blue can leave 0..1, so t is wrapped
            // first.
            t = (t % 1 + 1) % 1;
            return t < 1 / 6.0 ? p + (q - p) * 6 * t : t < 0.5 ? q : t < 2 / 3.0 ? p + (q - p) * (2 / 3.0 - t) * 6 : p;
        }
        byte B(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
        return new Rgb(B(Hue(h / 360 + 1 / 3.0)), B(Hue(h / 360)), B(Hue(h / 360 - 1 / 3.0)));
    }

    /// <summary>
    /// The lookahead refuses longer runs of hex digits, so an eight-digit colour with alpha is left
    /// whole instead of being cut after six.
    /// </summary>
    [GeneratedRegex("#(?:[0-9a-fA-F]{6}|[0-9a-fA-F]{3})(?![0-9a-fA-F])")]
    private static partial Regex HexColour();

    /// <summary>
    /// The plain xmlns attribute has no colon and does not match; Compose writes that one itself.
    /// </summary>
    [GeneratedRegex("xmlns:([A-Za-z_][\\w.-]*)=[\"']([^\"']*)[\"']")]
    private static partial Regex NamespaceAttr();

    [GeneratedRegex("viewBox=[\"']([^\"']+)[\"']")]
    private static partial Regex ViewBoxAttr();

    [GeneratedRegex("\\b(id)=\"([^\"]+)\"")]
    private static partial Regex IdAttr();

    [GeneratedRegex("url\\(#([^)]+)\\)")]
    private static partial Regex IdRef();

    /// <summary>
    /// Only values starting with # match, so embedded image data and outside links stay untouched.
    /// Group 1 keeps the attribute as it was written.
    /// </summary>
    [GeneratedRegex("((?:xlink:)?href)=\"#([^\"]+)\"")]
    private static partial Regex HrefRef();
}
