using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Builds the "Home" scene.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static void Build(World world)
    {
        Ads.AddTo(world);
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent(new Camera { backgroundColor = Theme.Background });

        var canvas = Ui.Canvas(world, "Canvas");
        var background = Ui.Image(canvas, "background", Vector2.Zero, Theme.Background);
        background.rectTransform.Stretch();

        var title = Ui.Label(canvas, "Title", "Tessaro", 170, Theme.Ink, new Vector2(1000, 240));
        title.fontStyle = FontStyle.Bold;
        title.AnchorAt(0.5f, 0.78f);
        var subtitle = Ui.Label(canvas, "Subtitle", "colour by number", 60, Theme.Muted, new Vector2(1000, 90));
        subtitle.AnchorAt(0.5f, 0.78f, new Vector2(0, -150));

        var home = canvas.AddComponent<Home>();

        Ui.Button(canvas, "Play", new Vector2(560, 180), Theme.Accent, "Play", null, fontSize: 84).AnchorAt(0.5f, 0.42f);
        Ui.Button(canvas, "setting", new Vector2(150, 150), Theme.Secondary, Theme.Cog, home.setting, fontSize: 80)
            .AnchorAt(0.5f, 0.25f);

        home.settingPanel = SettingPanel(canvas, home);
        home.exitPanel = ExitPanel(canvas, home);
    }

    private static GameObject SettingPanel(GameObject canvas, Home home)
    {
        var panel = Ui.Panel(canvas, "settingPanel", new Vector2(860, 760), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "heading", "Settings", 84, Theme.Ink, new Vector2(760, 120), new Vector2(0, 250)).fontStyle = FontStyle.Bold;
        Ui.Label(content, "musicLabel", Theme.Music + "  Music", 64, Theme.Ink, new Vector2(420, 100), new Vector2(-150, 80)).alignment = TextAnchor.MiddleLeft;
        Ui.Switch(content, "music", new Vector2(230, 80));
        Ui.Label(content, "soundLabel", Theme.Volume + "  Sound", 64, Theme.Ink, new Vector2(420, 100), new Vector2(-150, -60)).alignment = TextAnchor.MiddleLeft;
        Ui.Switch(content, "sound", new Vector2(230, -60));
        Ui.Button(content, "closeSettingPanel", new Vector2(420, 140), Theme.Accent, "Done", home.closeSettingPanel, new Vector2(0, -250), 64);
        return panel;
    }

    private static GameObject ExitPanel(GameObject canvas, Home home)
    {
        var panel = Ui.Panel(canvas, "exitPanel", new Vector2(860, 520), Theme.Card);
        var content = panel.transform.GetChild(0).gameObject;
        Ui.Label(content, "question", "Leave the game?", 72, Theme.Ink, new Vector2(760, 120), new Vector2(0, 120));
        Ui.Button(content, "yes", new Vector2(300, 130), Theme.Accent, "Yes", home.yes, new Vector2(-180, -110), 60);
        Ui.Button(content, "no", new Vector2(300, 130), Theme.Secondary, "No", home.no, new Vector2(180, -110), 60);
        return panel;
    }
}
