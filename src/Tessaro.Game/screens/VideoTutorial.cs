using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The tutorial panel: a short clip of how the game is played, popped in and out like every panel.</summary>
public sealed class VideoTutorial : Component, IPanelOwner
{
    public IVideoPlayer videoPlayer = new FakeVideoPlayer();

    public void openTutorialPanel()
    {
        MusicManager.Click(World);
        openingTutorialPanel();
    }

    public void openingTutorialPanel()
    {
        gameObject.SetActive(true);
        GlobalValues.panelOpenAnimation(gameObject);
        videoPlayer.Play();
    }

    public void closeTutorialPanel()
    {
        MusicManager.Click(World);
        videoPlayer.Stop();
        panelCloseAnimation(gameObject);
    }

    /// <summary>The back key closes the panel as its button does, without the click sound.</summary>
    public void closeWithBackKey()
    {
        videoPlayer.Stop();
        panelCloseAnimation(gameObject);
    }

    public void panelCloseAnimation(GameObject panel) => GlobalValues.panelCloseAnimation(this, panel);

    public void setActiveFalse(GameObject panel) => panel.SetActive(false);
}
