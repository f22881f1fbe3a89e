using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The home screen: the first screen of the game and the one the others return to.</summary>
public sealed class Home : Component
{
    public GameObject exitPanel = null!;
    public GameObject settingPanel = null!;
    public GameObject? tutorialPanel;

    protected override void Update()
    {
        if (World.Input.backKeyDown) BackKey();
    }

    private void BackKey()
    {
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

    public void setting()
    {
        settingPanel.SetActive(true);
        GlobalValues.panelOpenAnimation(settingPanel);
    }

    public void closeSettingPanel() => panelCloseAnimation(settingPanel);

    public void yes() => World.Services.Application.Quit();

    public void no() => panelCloseAnimation(exitPanel);

    public void panelCloseAnimation(GameObject panel) => GlobalValues.panelCloseAnimation(this, panel);

    public void setActiveFalse(GameObject panel) => panel.SetActive(false);
}
