/*
 * Runs the command line in-process through Cli.Run, with string writers in place of the console,
 * and judges it by its exit code and text. The codes expected here are 0 for success, 1 for a
 * broken or missing map and 2 for unusable arguments.
 */
namespace MapTool.Tests;

public class CliTests
{
    [Fact]
    public void Check_prints_the_report_and_exits_1_on_a_broken_rule()
    {
        string folder = Directory.CreateTempSubdirectory("maptool-").FullName;
        try
        {
            string good = Path.Combine(folder, "ROUND01.BIN");
            string bad = Path.Combine(folder, "ROUND02.BIN");
            new MapSketch().Build().Save(good);
            new MapSketch().Set(5, 20, 19).Build().Save(bad);
            var output = new StringWriter();

            Assert.Equal(0, Cli.Run(["check", good], output, new StringWriter()));
            // One broken map is enough to fail the whole run.
            Assert.Equal(1, Cli.Run(["check", good, bad], output, new StringWriter()));

            Assert.Contains("error [tier] line 20, column 5: code 19 (bomb) comes in at stage 46", output.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "frobnicate" }, 2)]
    [InlineData(new[] { "check" }, 2)]
    [InlineData(new[] { "check", "/no/such/ROUND01.BIN" }, 1)]
    [InlineData(new[] { "generate", "--colour" }, 2)]
    [InlineData(new[] { "difficulty", "--seeds", "0" }, 2)]
    [InlineData(new[] { "difficulty", "--stages", "5-91" }, 2)]
    [InlineData(new[] { "tune", "--stages", "9-3" }, 2)]
    public void Answers_usage_and_bad_arguments_with_an_exit_code(string[] args, int exitCode)
    {
        Assert.Equal(exitCode, Cli.Run(args, new StringWriter(), new StringWriter()));
    }
}
