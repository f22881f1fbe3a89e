using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The credits screen of the settings panel: who made the pictures, fonts and sounds, under which licence, and
/// what we changed, read from the credits file that ships beside the game and shown as a scrolling list.
/// </summary>
public sealed class Credits : Component, IPanelOwner
{
    /// <summary>The credits file, beside the pictures in the game's assets.</summary>
    public const string File = "CREDITS.md";

    /// <summary>Characters that fit on one line of the list at its text size.</summary>
    public const int LineLength = 44;

    public ScrollRect list = null!;

    public void openCreditsPanel()
    {
        MusicManager.Click(World);
        gameObject.SetActive(true);
        list.verticalNormalizedPosition = 1;
        GlobalValues.panelOpenAnimation(gameObject);
    }

    public void closeCreditsPanel()
    {
        MusicManager.Click(World);
        panelCloseAnimation(gameObject);
    }

    public void panelCloseAnimation(GameObject panel) => GlobalValues.panelCloseAnimation(this, panel);

    public void setActiveFalse(GameObject panel) => panel.SetActive(false);

    public enum LineKind { Heading, Subheading, Body, Gap }

    /// <summary>
    /// The credits file as lines to show: headings apart, paragraphs and list items joined and wrapped to
    /// <paramref name="width"/> characters, Markdown marks and link targets taken out. The file's own title is
    /// left out, the panel has its own.
    /// </summary>
    public static List<(string Text, LineKind Kind)> Lines(string markdown, int width = LineLength)
    {
        var lines = new List<(string, LineKind)>();
        var paragraph = new List<string>();
        string bullet = "";

        void Flush()
        {
            if (paragraph.Count == 0) return;
            var words = string.Join(' ', paragraph).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A list item's later lines start under its first word.
            string indent = new(' ', bullet.Length), line = bullet;
            bool empty = true;
            foreach (var word in words)
            {
                if (!empty && line.Length + 1 + word.Length > width)
                {
                    lines.Add((line, LineKind.Body));
                    line = indent;
                    empty = true;
                }
                line += (empty ? "" : " ") + word;
                empty = false;
            }
            lines.Add((line, LineKind.Body));
            paragraph.Clear();
            bullet = "";
        }

        void Gap()
        {
            if (lines.Count > 0 && lines[^1].Item2 != LineKind.Gap) lines.Add(("", LineKind.Gap));
        }

        foreach (var raw in markdown.Replace("\r", "").Split('\n'))
        {
            var text = Plain(raw.Trim());
            if (raw.StartsWith("# "))
                continue;
            if (raw.StartsWith("## ") || raw.StartsWith("### "))
            {
                Flush();
                Gap();
                lines.Add((text.TrimStart('#', ' '), raw.StartsWith("## ") ? LineKind.Heading : LineKind.Subheading));
                continue;
            }
            if (text.Length == 0)
            {
                Flush();
                Gap();
                continue;
            }
            if (text.StartsWith("- "))
            {
                Flush();
                bullet = "• ";
                text = text[2..];
            }
            paragraph.Add(text);
        }
        Flush();
        while (lines.Count > 0 && lines[^1].Item2 == LineKind.Gap) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    /// <summary>Text without Markdown marks: links keep their words, code and emphasis lose their marks.</summary>
    private static string Plain(string s)
    {
        s = System.Text.RegularExpressions.Regex.Replace(s, @"\[([^\]]*)\]\([^)]*\)", "$1");
        return s.Replace("**", "").Replace("`", "");
    }
}
