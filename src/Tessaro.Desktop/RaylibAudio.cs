using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// Plays the game's sources through the sound device. Looping sources stream and restart by themselves; mute sets
/// the volume to nothing without stopping. With no device the game stays silent and says so once in the log.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly string assetsDir;
    private readonly ILog log;
    private readonly Dictionary<string, Sound?> sounds = new();
    private readonly Dictionary<AudioSource, Music> streams = new();
    private readonly Dictionary<AudioSource, Sound> playing = new();

    public bool Ready { get; }

    public RaylibAudio(string assetsDir, ILog log)
    {
        this.assetsDir = assetsDir;
        this.log = log;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Warning("sound: no audio device could be opened; the game runs silently");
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
        if (streams.Remove(source, out var m)) { Raylib.StopMusicStream(m); Raylib.UnloadMusicStream(m); }
        if (playing.Remove(source, out var s)) Raylib.StopSound(s);
    }

    /// <summary>Each frame: keep streams fed and follow mute switches.</summary>
    public void Update()
    {
        if (!Ready) return;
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
        if (!Ready) return;
        foreach (var m in streams.Values) Raylib.UnloadMusicStream(m);
        foreach (var s in sounds.Values) if (s is { } snd) Raylib.UnloadSound(snd);
        Raylib.CloseAudioDevice();
    }
}
