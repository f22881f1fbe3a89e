/*
 * Checks that Options.Parse sets its error for path options whose value is empty or holds a NUL
 * character, wherever the NUL stands.
 */
namespace Tessaro.Desktop.Tests;

public sealed class OptionsTests
{
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--config-dir", "")]
    [InlineData("--config-dir", "/tmp/x\0")]
    [InlineData("--screenshot", "\0")]
    [InlineData("--script", "")]
    public void A_path_the_program_could_not_resolve_is_refused_at_once(string option, string value)
    {
        Options.Parse(new[] { option, value }, out var error);
        Assert.NotNull(error);
    }
}
