/*
 * Tests which chooser program the game asks for a picture, and what it makes of the answer, with
 * small shell scripts in place of the real ones. FakeProgram puts a script into a temporary
 * folder, which is handed to the chooser as its search path, and Ask turns the callback into a
 * return value. The argument file that each script leaves behind tells whether it was run and with
 * what.
 */
using Tessaro.Engine;

namespace Tessaro.Desktop.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // the stand-in choosers are shell scripts
public sealed class FileChooserTests : IDisposable
{
    private readonly string bin = Directory.CreateTempSubdirectory("tessaro-chooser-").FullName;

    public void Dispose() => Directory.Delete(bin, true);

    /// <summary>A stand-in chooser program that records its arguments, one a line, and prints an answer.</summary>
    private void FakeProgram(string name, string answer, int exitCode = 0)
    {
        var path = Path.Combine(bin, name);
        // The arguments are written before the answer is printed, so their file is complete once
        // an answer has been received. The answer stands in single quotes in the script and so
        // must not contain one itself.
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{bin}/{name}.args'\nprintf '%s\\n' '{answer}'\nexit {exitCode}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// A null return has two meanings, no chooser or no file chosen, and only offered tells them
    /// apart.
    /// </summary>
    private static string? Ask(DesktopFileChooser chooser, string title, out bool offered)
    {
        using var done = new ManualResetEventSlim();
        string? answer = null;
        // The answer is stored before the event is set, so a callback on another thread has
        // finished writing by the time Wait returns.
        offered = chooser.ChooseImage(title, p => { answer = p; done.Set(); });
        if (offered) Assert.True(done.Wait(TimeSpan.FromSeconds(20)), "the chooser never answered");
        return answer;
    }

    public static TheoryData<string, string[], string?> Programs => new()
    {
        // installed programs, the one expected to be asked
        { "zenity and kdialog", new[] { "zenity", "kdialog" }, "zenity" },
        { "kdialog only", new[] { "kdialog" }, "kdialog" },
        { "neither", Array.Empty<string>(), null },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void Without_a_portal_zenity_then_kdialog_is_asked_else_the_game_shows_its_own_list(string _, string[] installed, string? asked)
    {
        foreach (var p in installed) FakeProgram(p, "/home/player/Pictures/cat; rm -rf x.png");
        // A null session bus leaves the portal out, so only the folders decide. The relative
        // folder holds no program, and the search has to cope with it.
        var chooser = new DesktopFileChooser("/home/player/Pictures", new MemoryLog(), sessionBus: null, new[] { bin, "relative/bin" });

        // A title with shell characters reaches the program as one argument, untouched.
        var answer = Ask(chooser, "Choose a picture; $(echo no) `no`", out var offered);

        Assert.Equal(asked != null, offered);
        // With no chooser there is no answer to compare and no argument file to read.
        if (asked == null) return;
        Assert.Equal("/home/player/Pictures/cat; rm -rf x.png", answer);
        var args = File.ReadAllLines(Path.Combine(bin, asked + ".args"));
        // Only the end is compared, so the title may follow an option name within the same
        // argument.
        Assert.Contains(args, a => a.EndsWith("Choose a picture; $(echo no) `no`", StringComparison.Ordinal));
        // The program not chosen must not have been started at all, or its argument file would
        // exist.
        Assert.False(File.Exists(Path.Combine(bin, (asked == "zenity" ? "kdialog" : "zenity") + ".args")));
    }

    [Theory]
    [InlineData("", 0)]          // nothing printed
    [InlineData("picture.png", 0)] // not a full path
    [InlineData("/tmp/a.png", 1)]  // cancelled
    public void A_cancel_or_an_odd_answer_is_no_file(string printed, int exitCode)
    {
        FakeProgram("zenity", printed, exitCode);
        var chooser = new DesktopFileChooser("/home/player/Pictures", new MemoryLog(), sessionBus: null, new[] { bin });

        Assert.Null(Ask(chooser, "Choose", out var offered));
        // The program was found and run, so null here means no file was picked and the game need
        // not show its own list.
        Assert.True(offered);
    }

    [Fact]
    public void A_session_bus_that_does_not_answer_falls_back_to_the_next_chooser()
    {
        FakeProgram("zenity", "/srv/pictures/dog.jpg");
        var log = new MemoryLog();
        // Nothing listens at this path, so the connection fails and zenity has to be asked within
        // the same call.
        var chooser = new DesktopFileChooser("/srv/pictures", log, "unix:path=" + Path.Combine(bin, "no-such-bus"), new[] { bin });

        Assert.Equal("/srv/pictures/dog.jpg", Ask(chooser, "Choose", out _));
        Assert.Contains(log.Lines, l => l.StartsWith("file chooser: no desktop portal", StringComparison.Ordinal));
        // Kind is read after the question, when the fallback has already taken place.
        Assert.Equal("zenity", chooser.Kind);
    }
}
