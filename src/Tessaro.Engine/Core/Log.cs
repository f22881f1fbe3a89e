namespace Tessaro.Engine;

/// <summary>Plain diagnostic lines. The game never shows errors to the player; it writes one line here instead.</summary>
public interface ILog
{
    /// <summary>A diagnostic line, kept for whoever looks into a problem later ("thumbnails: category 1 ready").</summary>
    void Line(string message);

    /// <summary>Something went wrong that the person running the game may want to know of: a save failed, a file was set aside.</summary>
    void Warning(string message) => Line(message);

    /// <summary>A fault in the game's own code, caught so that play goes on.</summary>
    void Error(string message) => Line(message);
}

public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Line(string message)
    {
        lock (lines) lines.Add(message);
    }
}
