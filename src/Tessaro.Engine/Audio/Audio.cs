namespace Tessaro.Engine;

/// <summary>A sound by resource path (for example "Sounds/click"); the audio device loads the samples.</summary>
public sealed class AudioClip(string name, string resourcePath)
{
    public string name { get; } = name;
    public string resourcePath { get; } = resourcePath;
    public override string ToString() => name;
}

/// <summary>
/// Plays clips. Mute silences it without stopping it; a looping source (the music) starts again by itself at the
/// clip's end.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip { get; set; }
    public bool mute { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public float volume { get; set; } = 1f;

    /// <summary>Which of an object's sources this is, for logs and tests.</summary>
    public string label { get; set; } = "";
    public bool isPlaying { get; private set; }

    /// <summary>For the audio device: a one-shot clip has played to its end.</summary>
    public void Finished() => isPlaying = false;

    /// <summary>Counts every start, so tests can see what was played.</summary>
    public int PlayCount { get; private set; }

    protected internal override void OnEnable()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    protected internal override void OnDestroy() => Stop();

    public void Play()
    {
        PlayCount++;
        isPlaying = true;
        World.Services.Audio.Play(this);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        World.Services.Audio.Stop(this);
    }
}

/// <summary>The sound device. The desktop plays through it; without one the game runs silently.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
}

/// <summary>Plays nothing and remembers what would have been heard.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public readonly record struct Played(string source, string? clip, bool muted);
    private readonly List<Played> played = new();

    public IReadOnlyList<Played> History => played;
    public IEnumerable<Played> Audible => played.Where(p => !p.muted);

    public void Play(AudioSource source)
    {
        played.Add(new Played(source.label.Length > 0 ? source.label : source.gameObject.name, source.clip?.name, source.mute));
        if (!source.loop) source.Finished();
    }

    public void Stop(AudioSource source) { }
    public void Clear() => played.Clear();
}
