using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>
/// Owns the background music and every sound effect, and the player's two switches. Lives on the "Music" object
/// that survives every scene change; the rest of the game reaches it through the run's
/// <see cref="GlobalValues.musicController"/>.
/// The switches only mute and unmute; they never start or stop a source.
/// </summary>
public sealed class MusicManager : Component
{
    public bool isMusicOn;
    public bool isSoundOn;
    public AudioSource backgroundSource = null!;
    public AudioSource clickSource = null!;
    public AudioSource colorButtonSource = null!;
    public AudioSource completionSource = null!;
    public AudioSource victorySource = null!;
    public AudioClip success = null!;
    public AudioClip completion = null!;

    protected override void Start()
    {
        World.DontDestroyOnLoad(gameObject);
        World.GlobalValues.musicController = this;
    }

    public void musicSetting()
    {
        if (isMusicOn) musicOff(); else musicOn();
        isMusicOn = !isMusicOn;
        World.Services.Preferences.SetInt(PrefKeys.IsMusicOn, isMusicOn ? 1 : 0);
    }

    public void soundSetting()
    {
        if (isSoundOn) soundOff(); else soundOn();
        isSoundOn = !isSoundOn;
        World.Services.Preferences.SetInt(PrefKeys.IsSoundOn, isSoundOn ? 1 : 0);
    }

    public void musicOff()
    {
        victorySource.mute = true;
        backgroundSource.mute = true;
    }

    public void musicOn()
    {
        backgroundSource.mute = false;
        victorySource.mute = false;
    }

    public void soundOff()
    {
        clickSource.mute = true;
        completionSource.mute = true;
        colorButtonSource.mute = true;
    }

    public void soundOn()
    {
        clickSource.mute = false;
        completionSource.mute = false;
        colorButtonSource.mute = false;
    }

    public void click() => clickSource.Play();
    public void colorButtonSound() => colorButtonSource.Play();

    /// <summary>A tap on a cell of another colour: the palette's own soft tap, pointing the player to the palette.</summary>
    public void wrongColourSound() => colorButtonSource.Play();

    public void completionSound()
    {
        if (completionSource.clip != completion) completionSource.clip = completion;
        completionSource.Play();
    }

    public void successSound()
    {
        completionSource.clip = success;
        completionSource.Play();
    }

    /// <summary>The click of a button action, when the music object exists (it does from the first home screen on).</summary>
    /// <summary>The click sound, once the music object has started.</summary>
    public static void Click(World world) => world.GlobalValues.musicController?.click();
}

/// <summary>
/// The template of the music object: five muted sources and the two clips, and the thumbnail loader. The flags start false and every source
/// muted, so that a stored "off" stays silent from the very first frame; the home screen applies the stored switches.
/// </summary>
public static class MusicTemplate
{
    public const string ObjectName = "Music";

    public static GameObject Create(World world)
    {
        var go = world.CreateObject(ObjectName);
        var res = world.Services.Resources;
        AudioSource Source(string label, string? clip, bool loop = false) =>
            go.AddComponent(new AudioSource
            {
                label = label,
                clip = clip == null ? null : res.LoadAudio("Sounds/" + clip),
                mute = true,
                loop = loop,
                playOnAwake = loop,
            });

        var manager = new MusicManager
        {
            backgroundSource = Source("backgroundSource", "music", loop: true),
            clickSource = Source("clickSource", "click"),
            colorButtonSource = Source("colorButtonSource", "colorButton"),
            completionSource = Source("completionSource", "completion"),
            victorySource = Source("victorySource", null),
            success = res.LoadAudio("Sounds/success"),
            completion = res.LoadAudio("Sounds/completion"),
        };
        manager.completionSource.clip = manager.completion;
        go.AddComponent(manager);
        go.AddComponent(new LoadingScript());
        go.AddComponent(new ProgressScan());
        return go;
    }
}
