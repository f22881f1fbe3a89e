using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Plays the game's sources through the sound device. Looping sources stream and restart by themselves; mute sets
/// the volume to nothing without stopping. With no device the game stays silent and says so once in the log.
/// The device is opened on a worker thread, so that the first frames need not wait for it: music asked for in the
/// meantime starts as soon as the device is open, a one-shot sound of that moment is not heard.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly string assetsDir;
    private readonly ILog log;
    private readonly Dictionary<string, Sound?> sounds = new();
    private readonly Dictionary<AudioSource, Music> streams = new();
    private readonly Dictionary<AudioSource, Sound> playing = new();

    private readonly Task<bool> opening;
    private readonly List<AudioSource> waiting = new();
    private bool settled;

    /// <summary>True once the device is open.</summary>
    public bool Ready => settled && opening.Result;

    public RaylibAudio(string assetsDir, ILog log)
    {
        this.assetsDir = assetsDir;
        this.log = log;
        opening = Task.Run(() =>
        {
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
    }

    /// <summary>Once the device has opened (or failed to): says so if it failed, and starts the music asked for meanwhile.</summary>
    private bool Settle(bool wait)
    {
        if (settled) return true;
        if (!opening.IsCompleted && !wait) return false;
        opening.Wait();
        settled = true;
        if (!opening.Result) log.Warning("sound: no audio device could be opened; the game runs silently");
        var asked = waiting.ToArray();
        waiting.Clear();
        foreach (var source in asked) Play(source);
        return true;
    }

    private string? FileFor(AudioClip clip)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var p = Path.Combine(assetsDir, clip.resourcePath + ext);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Play(AudioSource source)
    {
        if (!Settle(wait: false))
        {
            if (source.loop && source.clip != null) { if (!waiting.Contains(source)) waiting.Add(source); }
            else source.Finished();
            return;
        }
        if (!Ready || source.clip == null) { if (!source.loop) source.Finished(); return; }
        var file = FileFor(source.clip);
        if (file == null) { log.Warning($"sound: no file for clip '{source.clip.resourcePath}'"); return; }
        if (source.loop)
        {
            if (streams.Remove(source, out var old)) { Raylib.StopMusicStream(old); Raylib.UnloadMusicStream(old); }
            var music = Raylib.LoadMusicStream(file);
            music.Looping = true;
            Raylib.SetMusicVolume(music, source.mute ? 0 : source.volume);
            Raylib.PlayMusicStream(music);
            streams[source] = music;
            return;
        }
        if (!sounds.TryGetValue(file, out var sound))
        {
            var s = Raylib.LoadSound(file);
            sound = s.FrameCount > 0 ? s : null;
            sounds[file] = sound;
        }
        if (sound is not { } snd) return;
        Raylib.SetSoundVolume(snd, source.mute ? 0 : source.volume);
        Raylib.PlaySound(snd);
        playing[source] = snd;
    }

    public void Stop(AudioSource source)
    {
        waiting.Remove(source);
        if (streams.Remove(source, out var m)) { Raylib.StopMusicStream(m); Raylib.UnloadMusicStream(m); }
        if (playing.Remove(source, out var s)) Raylib.StopSound(s);
    }

    /// <summary>Each frame: keep streams fed and follow mute switches.</summary>
    public void Update()
    {
        if (!Settle(wait: false) || !Ready) return;
        foreach (var (source, music) in streams)
        {
            Raylib.SetMusicVolume(music, source.mute ? 0 : source.volume);
            Raylib.UpdateMusicStream(music);
        }
        foreach (var (source, snd) in playing)
        {
            if (source.mute) Raylib.SetSoundVolume(snd, 0);
            if (!Raylib.IsSoundPlaying(snd)) source.Finished();
        }
    }

    public void Dispose()
    {
        Settle(wait: true);
        if (!Ready) return;
        foreach (var m in streams.Values) Raylib.UnloadMusicStream(m);
        foreach (var s in sounds.Values) if (s is { } snd) Raylib.UnloadSound(snd);
        Raylib.CloseAudioDevice();
    }
}
