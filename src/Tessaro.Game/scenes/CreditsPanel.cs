/*
 * Builds the credits card on a canvas and fills it with text read from the game's resources.
 * Attach is the entry point: it calls Create, then wires the settings card's button to the Credits
 * component it gets back. Create parses the file into lines with a kind, measures them, makes a
 * scroll view of that height, and then places the labels from the top down.
 */
using System.Numerics;
using System.Text;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The credits screen: a card with a scrolling list made from the credits file, and the settings panel's button that opens it.</summary>
public static class CreditsPanel
{
    public const string Name = "creditsPanel";

    private const float ListWidth = 780, ListHeight = 1060, LineGap = 1.3f;

    /// <summary>
    /// Both loops in Create index this table by line kind, so a kind that Credits.Lines can return
    /// needs an entry here or the lookup throws. Ink picks Theme.Ink over Theme.Muted.
    /// </summary>
    private static readonly Dictionary<Credits.LineKind, (float Size, FontStyle Style, bool Ink)> Look = new()
    {
        [Credits.LineKind.Heading] = (46, FontStyle.Bold, true),
        [Credits.LineKind.Subheading] = (38, FontStyle.Bold, true),
        [Credits.LineKind.Body] = (32, FontStyle.Normal, false),
        [Credits.LineKind.Gap] = (18, FontStyle.Normal, false),
    };

    /// <summary>
    /// Builds the hidden credits screen on <paramref name="canvas"/> and puts its "Credits" button in the top
    /// corner of the settings card, where it stays however the card grows.
    /// </summary>
    public static Credits Attach(GameObject canvas, GameObject settingsContent)
    {
        var credits = Create(canvas);
        Ui.Button(settingsContent, "credits", new Vector2(220, 84), Theme.Secondary, "Credits", credits.openCreditsPanel, fontSize: 40)
            .AnchorAt(1, 1, new Vector2(-150, -72));
        return credits;
    }

    public static Credits Create(GameObject canvas)
    {
        var panel = Ui.Panel(canvas, Name, new Vector2(900, 1400), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        var credits = panel.AddComponent(new Credits());
        Ui.Label(content, "heading", "Credits", 76, Theme.Ink, new Vector2(820, 110), new Vector2(0, 610)).fontStyle = FontStyle.Bold;

        var bytes = canvas.World.Services.Resources.LoadBytes(Credits.File);
        var lines = bytes == null
            ? [("The credits file is missing from this copy of the game.", Credits.LineKind.Body)]
            : Credits.Lines(Encoding.UTF8.GetString(bytes));
        // The scroll view takes its content height when it is created, so the lines are summed
        // first, with the same size times LineGap that the placing loop uses.
        float height = 0;
        foreach (var (_, kind) in lines) height += Look[kind].Size * LineGap;
        credits.list = Ui.ScrollView(content, "creditsList", new Vector2(ListWidth, ListHeight), height, new Vector2(0, 15));
        credits.list.scrollSensitivity = 160;
        float y = 0;
        int n = 0;
        foreach (var (text, kind) in lines)
        {
            var (size, style, ink) = Look[kind];
            float lineHeight = size * LineGap;
            // A gap gets no label and no number but still advances y by 18 × 1.3 = 23.4.
            if (kind != Credits.LineKind.Gap)
            {
                var label = Ui.Label(credits.list.content!.gameObject, "line" + n++, text, size, ink ? Theme.Ink : Theme.Muted,
                    new Vector2(ListWidth, lineHeight));
                label.alignment = TextAnchor.MiddleLeft;
                label.fontStyle = style;
                // Labels hang from the content's top edge by their centres, hence the half line
                // and the minus sign. A heading first (59.8 high) sits at -29.9, and a body line
                // after it (41.6 high) at -(59.8 + 20.8) = -80.6.
                label.gameObject.AnchorAt(0.5f, 1, new Vector2(0, -(y + lineHeight / 2)));
            }
            y += lineHeight;
        }
        Ui.Button(content, "closeCreditsPanel", new Vector2(420, 130), Theme.Accent, "Done", credits.closeCreditsPanel, new Vector2(0, -615), 60)
            .gameObject.AddComponent(new DefaultAction());
        return credits;
    }
}
