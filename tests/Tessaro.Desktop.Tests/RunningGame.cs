/*
 * Starts the program as a child process and gathers its output in the background, so that a test
 * can wait for a line, act on it and then wait for the exit. The reader callbacks and the test's
 * thread share two buffers, each guarded by its own lock; the lock on the output lines also
 * carries the signal that a new one has come. XTool starts outside tools on the same display: Run
 * waits for the result, while Start leaves the process to its caller.
 */
using System.Diagnostics;

namespace Tessaro.Desktop.Tests;

/// <summary>The real program running in the background while a test watches its output lines and acts on them.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly System.Text.StringBuilder errors = new();

    public RunningGame(string display, params string[] args)
    {
        var psi = GameProcess.StartInfo(args.Prepend("--verbose").ToArray());
        psi.Environment["DISPLAY"] = display;
        // Without this variable the child is left with the X display set above, even when the
        // tests run in a Wayland session.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the stream, not an empty line.
            if (e.Data == null) return;
            lock (lines)
            {
                lines.Add(e.Data);
                Monitor.PulseAll(lines);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int ProcessId => process.Id;

    public string Output
    {
        get { lock (lines) return string.Join("\n", lines); }
    }

    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>Waits until the program has written this exact line, or fails after the limit.</summary>
    public void WaitForLine(string line, TimeSpan limit)
    {
        // A fixed end time, so that unrelated lines waking the loop don't extend the limit.
        var deadline = DateTime.UtcNow + limit;
        lock (lines)
        {
            while (!lines.Contains(line))
            {
                var left = deadline - DateTime.UtcNow;
                // Reading Errors here takes the errors lock while lines is held. That can't
                // deadlock, because the error callback never takes the lock on lines.
                if (left <= TimeSpan.Zero || process.HasExited && !lines.Contains(line))
                    throw new TimeoutException($"no line '{line}' within {limit.TotalSeconds} s; output so far:\n{string.Join("\n", lines)}\n{Errors}");
                // Waiting releases the lock, which lets the output callback add lines. The wait is
                // cut at 500 ms because an exit sends no pulse and has to be noticed by looking
                // again; with 200 ms left it waits only those 200.
                Monitor.Wait(lines, left < TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500));
            }
        }
    }

    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
            throw new TimeoutException($"the game did not exit within {limit.TotalSeconds} s");
        // The overload with a limit can return before the output callbacks have run to the end.
        // This one waits for them too, so Output is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

/// <summary>Runs a small X tool (xdotool, xmessage) on the test display.</summary>
public static class XTool
{
    public static string Run(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the tool runs; read only after the exit, a full pipe could
        // block the tool until the time limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result.Trim();
    }

    /// <summary>
    /// The caller owns the process: it has to end and dispose it, and to read the redirected
    /// streams if the tool writes much.
    /// </summary>
    public static Process Start(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        return Process.Start(psi)!;
    }
}
