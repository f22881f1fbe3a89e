using System.Collections.Concurrent;
using Tessaro.SoundMaker.Sounds;

namespace Tessaro.SoundMaker.Tests;

/// <summary>Renders each sound once per test run; the tests only read the results.</summary>
public static class RenderedSounds
{
    private static readonly ConcurrentDictionary<string, Lazy<SoundAsset>> Cache = new();

    public static SoundAsset Get(string fileName) =>
        Cache.GetOrAdd(fileName, n => new Lazy<SoundAsset>(() => SoundBank.Render(n))).Value;

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (string name in SoundBank.FileNames) data.Add(name);
        return data;
    }
}
