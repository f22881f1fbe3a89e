using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The home screen: the first screen of the game and the one the others return to. Play, the settings panel with
/// the music and sound switches, like, rate, share, the tutorial, and an exit question on the back key. Its title
/// fills in part after part, then its icons pop in and the last one keeps swinging.
/// </summary>
public sealed class Home : Component, IPanelOwner
{
    public const float FillSpeed = 1.9f;
    public const float IconPopTime = 1f;
    public const float SwingDegrees = 150f;
    public const float SwingTime = 2f;
    /// <summary>The brush swings on for as long as the screen shows, in this many steps a second.</summary>
    public const float SwingSteps = 20f;
    public const float UserSettingDelay = 0.05f;

    public Texture2D? icon;
    public GameObject exitPanel = null!;
    public GameObject settingPanel = null!;
    /// <summary>The credits screen opened from the settings panel; the back key closes it first.</summary>
    public GameObject? creditsPanel;
    public GameObject? tutorialPanel;
    public Func<World, GameObject> musicTemplate = MusicTemplate.Create;
    public GameObject Title = null!;
    public Toggle music = null!;
    public Toggle sound = null!;
    public Toggle? colourAid;
    public Toggle? greyUnpainted;

    protected override void Awake()
    {
        icon ??= World.Services.Resources.LoadTexture("icon");
    }

    protected override void Start()
    {
        ShowLookSwitches();
        if (!World.GlobalValues.isMusicActive)
        {
            var musicObject = musicTemplate(World);
            musicObject.name = MusicTemplate.ObjectName;
            World.GlobalValues.initializeListOfList();
            World.GlobalValues.isMusicActive = true;
            Invoke(userSetting, UserSettingDelay);
            return;
        }
        // A later visit: the fresh switches start off; show the live controller's state through their change events.
        var controller = World.GlobalValues.musicController;
        if (controller == null) return;
        if (controller.isMusicOn)
        {
            controller.isMusicOn = false;
            music.isOn = true;
        }
        if (controller.isSoundOn)
        {
            controller.isSoundOn = false;
            sound.isOn = true;
        }
    }

    protected override void Update()
    {
        if (World.Input.backKeyDown) BackKey();
        imageFillAnimation(Title);
    }

    private void BackKey()
    {
        if (creditsPanel?.activeSelf == true)
        {
            creditsPanel.GetComponent<Credits>()!.panelCloseAnimation(creditsPanel);
            return;
        }
        bool settingsOpen = settingPanel.activeSelf, tutorialOpen = tutorialPanel?.activeSelf == true;
        if (settingsOpen || tutorialOpen)
        {
            if (settingsOpen) panelCloseAnimation(settingPanel);
            if (tutorialOpen) panelCloseAnimation(tutorialPanel!);
            return;
        }
        exitPanel.SetActive(true);
        GlobalValues.panelOpenAnimation(exitPanel);
    }

    /// <summary>Applies the stored switches once the new music controller has registered itself.</summary>
    public void userSetting()
    {
        var controller = World.GlobalValues.musicController;
        if (controller == null) return;
        var prefs = World.Services.Preferences;
        if (prefs.GetInt(PrefKeys.IsMusicOn, PrefKeys.IsMusicOnDefault) == 1)
        {
            controller.isMusicOn = false;
            music.isOn = true;
        }
        if (prefs.GetInt(PrefKeys.IsSoundOn, PrefKeys.IsSoundOnDefault) == 1)
        {
            controller.isSoundOn = false;
            sound.isOn = true;
        }
    }

    /// <summary>The two switches of how pictures look show what is stored; they need no music controller.</summary>
    private void ShowLookSwitches()
    {
        var prefs = World.Services.Preferences;
        colourAid?.SetIsOnWithoutNotify(prefs.GetInt(PrefKeys.IsColourAidOn, PrefKeys.IsColourAidOnDefault) == 1);
        greyUnpainted?.SetIsOnWithoutNotify(prefs.GetInt(PrefKeys.IsGreyUnpaintedOn, PrefKeys.IsGreyUnpaintedOnDefault) == 1);
    }

    /// <summary>The colour-vision aid switch: stored at once, used by every picture opened from now on.</summary>
    public void colourAidFunction(bool on) => World.Services.Preferences.SetInt(PrefKeys.IsColourAidOn, on ? 1 : 0);

    /// <summary>The grey unpainted cells switch: stored at once, used by every picture opened from now on.</summary>
    public void greyUnpaintedFunction(bool on) => World.Services.Preferences.SetInt(PrefKeys.IsGreyUnpaintedOn, on ? 1 : 0);

    public void musicFunction() => World.GlobalValues.musicController?.musicSetting();
    public void soundFunction() => World.GlobalValues.musicController?.soundSetting();

    // ---- buttons --------------------------------------------------------------------------------------------------

    public void Play()
    {
        MusicManager.Click(World);
        if (GlobalValues.categories.Length != 1)
        {
            World.Scenes.LoadScene(CategoryScene.Name);
            return;
        }
        if (World.GlobalValues.listofList[World.GlobalValues.currentCategory].Count > 0) World.Scenes.LoadScene(GalleryScene.Name);
        else LoadingScript.OnMusicObject(World)?.loadAllSprites();
    }

    public void likeUs()
    {
        MusicManager.Click(World);
        World.Services.Urls.Open(MostUsedMethod.Instance(World).getlikeUsLink());
    }

    public void rateUs()
    {
        MusicManager.Click(World);
        World.Services.Urls.Open(MostUsedMethod.Instance(World).getRateUsLink());
    }

    /// <summary>Shares the game's icon with the share text, through the scene's sharing object when it has one.</summary>
    public void shareUs()
    {
        MusicManager.Click(World);
        World.GlobalValues.sharing?.ShareScreenshotWithText(icon);
    }

    public void setting()
    {
        MusicManager.Click(World);
        settingPanel.SetActive(true);
        GlobalValues.panelOpenAnimation(settingPanel);
    }

    public void closeSettingPanel()
    {
        MusicManager.Click(World);
        panelCloseAnimation(settingPanel);
    }

    public void yes()
    {
        MusicManager.Click(World);
        World.Services.Application.Quit();
    }

    public void no()
    {
        MusicManager.Click(World);
        panelCloseAnimation(exitPanel);
    }

    public void panelCloseAnimation(GameObject panel) => GlobalValues.panelCloseAnimation(this, panel);

    public void setActiveFalse(GameObject panel) => panel.SetActive(false);

    // ---- the title ------------------------------------------------------------------------------------------------

    /// <summary>Fills the title's parts one after another; once all are full, the icons animate.</summary>
    public void imageFillAnimation(GameObject title)
    {
        var t = title.transform;
        float step = World.Time.deltaTime * FillSpeed;
        for (int i = 0; i < t.childCount; i++)
        {
            // A full part holds exactly 1, so the next part starts filling in the same frame.
            if (i == 0)
            {
                var first = FillOf(t, 0);
                if (first != null && first.fillAmount < 1) first.fillAmount += step;
            }
            else if (i == 1)
            {
                var second = FillOf(t, 1);
                if (second != null && FillOf(t, 0)?.fillAmount == 1) second.fillAmount += step;
            }
            else if (i == 2)
            {
                var third = FillOf(t, 2);
                if (third != null && FillOf(t, 0)?.fillAmount == 1 && FillOf(t, 1)?.fillAmount == 1) third.fillAmount += step;
            }
        }
        if (checkFillAmount(title)) iconAnimation(title);
    }

    public bool checkFillAmount(GameObject title)
    {
        var t = title.transform;
        for (int i = 0; i < t.childCount - 1; i++)
        {
            var fill = FillOf(t, i);
            if (fill != null && fill.fillAmount < 1) return false;
        }
        return true;
    }

    /// <summary>
    /// Asked every frame once the title is full: repeated identical requests leave the running tweens alone, so each
    /// icon pops in once and the last one swings steadily back and forth, a step at a time.
    /// </summary>
    public void iconAnimation(GameObject title)
    {
        var group = title.transform.GetChild(title.transform.childCount - 1);
        if (group.childCount == 0) return;
        var swinging = group.GetChild(group.childCount - 1).gameObject;
        var tweens = World.Tweens;
        for (int k = 0; k < group.childCount; k++)
        {
            tweens.Scale(group.GetChild(k).gameObject, Vector3.One, IconPopTime).SetEase(Ease.EaseOutElastic);
            tweens.RotateAdd(swinging, SwingDegrees, SwingTime).SetEase(Ease.Linear).SetLoopPingPong().SetSteps(SwingSteps);
        }
    }

    private static Image? FillOf(Transform title, int index) =>
        index < title.childCount ? title.GetChild(index).gameObject.GetComponent<Image>() : null;
}
