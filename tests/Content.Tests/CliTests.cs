/*
 * Checks the basics of the synchronous CliProgram.Execute: a short run returns 0 and prints its
 * report, a bad option returns 2 with a pointer to help, and --help itself returns 0. The checks
 * look for fragments of text, so rewording around them does not break the tests.
 */
using Cli;

namespace Content.Tests;

public class CliTests
{
    [Fact]
    public void Run_boots_the_first_scene_and_reports_the_run()
    {
        var output = new StringWriter();
        var code = CliProgram.Execute(new[] { "run", "--seconds", "1", "--bench" }, output, new StringWriter());
        var text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("scene: Entry", text);
        Assert.Contains("simulated seconds", text);
        Assert.Contains("frames per wall second", text);
    }

    [Theory]
    [InlineData("--seconds", "zero")]
    [InlineData("--seconds", "-1")]
    [InlineData("--nope", "1")]
    public void Bad_options_are_refused_with_a_hint(string option, string value)
    {
        var err = new StringWriter();
        // Option and value are passed as separate arguments, as a shell would hand them over.
        var code = CliProgram.Execute(new[] { "run", option, value }, new StringWriter(), err);
        Assert.Equal(2, code);
        Assert.Contains("--help", err.ToString());
    }

    [Fact]
    public void Help_describes_the_options()
    {
        var output = new StringWriter();
        Assert.Equal(0, CliProgram.Execute(new[] { "--help" }, output, new StringWriter()));
        Assert.Contains("--seconds", output.ToString());
        Assert.Contains("--bench", output.ToString());
    }
}
