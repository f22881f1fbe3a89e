/*
 * Start counts each opening of the screen in World.GlobalValues and may open the rating panel;
 * from then on the back key and the button handlers either close that panel or leave the screen.
 * The answer is kept in the remindLater preference, which yesRating writes and Start reads.
 * ratingPanel has to be assigned before Start and Update run, and alertMessage before the first
 * alert, since neither is created here.
 */
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// The gallery screen's controller: counts the gallery's openings in a run and asks for a rating on the third,
/// leads back, opens the two document pages and shows a short alert line.
/// </summary>
public sealed class ListManager : Component, IPanelOwner
{
    public const int RatingOpening = 3;
    public const float AlertTime = 1.5f;

    public GameObject ratingPanel = null!;
    public Text alertMessage = null!;

    private GameSettings settings = GameSettings.Defaults;

    public static ListManager Create(GameObject host, GameSettings settings)
    {
        // The settings arrive after the component is attached; Start does not read them, only the
        // two page handlers do.
        var manager = host.AddComponent(new ListManager());
        manager.settings = settings;
        return manager;
    }

    protected override void Start()
    {
        World.Services.Analytics.Initialize();
        World.GlobalValues.numberofScreenOpen++;
        // Equality rather than "at least": with the count going 2, 3, 4, just the third opening
        // can ask, and a fourth stays quiet whatever the answer was.
        if (World.GlobalValues.numberofScreenOpen == RatingOpening &&
            World.Services.Preferences.GetInt(PrefKeys.remindLater, PrefKeys.remindLaterDefault) == 0)
        {
            ratingPanel.SetActive(true);
            GlobalValues.panelOpenAnimation(ratingPanel);
        }
    }

    protected override void Update()
    {
        if (!World.Input.backKeyDown) return;
        // An open panel uses up the key press; the return keeps the same press from leaving the
        // screen as well.
        if (ratingPanel.activeSelf)
        {
            panelCloseAnimation(ratingPanel);
            return;
        }
        Leave();
    }

    public void back()
    {
        MusicManager.Click(World);
        Leave();
    }

    /// <summary>
    /// With a single category there is nothing to choose between, so the way back skips the
    /// category screen.
    /// </summary>
    private void Leave() =>
        World.Scenes.LoadScene(GlobalValues.categories.Length == 1 ? HomeScene.Name : CategoryScene.Name);

    public void yesRating()
    {
        MusicManager.Click(World);
        World.Services.Urls.Open(MostUsedMethod.Instance(World).getRateUsLink());
        panelCloseAnimation(ratingPanel);
        // A stored 1 makes the check in Start fail from now on; noRating leaves the preference
        // untouched.
        World.Services.Preferences.SetInt(PrefKeys.remindLater, 1);
    }

    public void noRating()
    {
        MusicManager.Click(World);
        panelCloseAnimation(ratingPanel);
    }

    public void privacyPolicy() => World.Services.Urls.Open(settings.privacyPolicyUrl);

    public void termofUse() => World.Services.Urls.Open(settings.termsUrl);

    public void showAlertMessage(string message)
    {
        alertMessage.text = message;
        alertMessage.enabled = true;
        // Drops the hide still pending from an earlier alert. Without this, a second alert shown 1
        // second after the first would vanish after 0.5 seconds instead of staying its full 1.5.
        CancelInvoke(hideAlertMessage);
        Invoke(hideAlertMessage, AlertTime);
    }

    public void hideAlertMessage() => alertMessage.enabled = false;

    public void panelCloseAnimation(GameObject panel) => GlobalValues.panelCloseAnimation(this, panel);

    public void setActiveFalse(GameObject panel) => panel.SetActive(false);
}
