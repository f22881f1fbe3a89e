namespace Tessaro.Engine;

/// <summary>Plain diagnostic lines. The game never shows errors to the player; it writes one line here instead.</summary>
public interface ILog
{
    void Line(string message);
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

public sealed class ConsoleLog : ILog
{
    private readonly TextWriter? file;
    public ConsoleLog(string? logFile = null)
    {
        if (logFile == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
            // Never through a link: the log must not append to a file outside the data folder.
            file = new StreamWriter(SafeFile.OpenAppend(logFile)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"log: cannot open {logFile}: {e.Message}");
        }
    }

    public void Line(string message)
    {
        lock (this)
        {
            Console.WriteLine(message);
            try { file?.WriteLine(message); } catch (IOException) { }
        }
    }
}
