/*
 * Pins how Options.Parse turns a command line into typed options and how it refuses a bad one.
 * Accepted lines are compared with the parsed properties, while wrong ones must throw an
 * OptionsException whose message holds a given fragment. The last test goes through Program.Main,
 * where the same kind of error has to end as exit status 2 with one line on the error stream.
 */
namespace Forklift.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void ReadsAFullCommandLine()
    {
        // Both spellings of a value are mixed here: "--level" takes the next argument,
        // "--program=+R+" carries its value after the equals sign.
        var o = Options.Parse(["--level", "Tutorial I", "--program=+R+", "--run", "--speed", "5", "--screenshot", "a.png", "--after", "2.5", "--frame-stats"]);
        Assert.Equal("Tutorial I", o.Level);
        Assert.Equal("+R+", o.ProgramText);
        Assert.True(o.Run);
        Assert.Equal(5, o.Speed);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(2.5, o.After);
        Assert.True(o.FrameStats);
    }

    /// <summary>
    /// Without --graphics the result is null, not false, so "not given" can be told from "low".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--graphics", "high" }, true)]
    [InlineData(new[] { "--graphics=low" }, false)]
    public void Graphics_are_chosen_for_the_run_or_left_to_the_stored_setting(string[] args, bool? high) =>
        Assert.Equal(high, Options.Parse(args).GraphicsHigh);

    [Fact]
    public void AnEmptyProgramIsAProgram() =>
        Assert.Equal("", Options.Parse(["--level", "L", "--program", ""]).ProgramText);

    /// <summary>
    /// The first string of a row is the expected fragment and the rest become the command line.
    /// Values are case-sensitive: "High" is refused although "high" is accepted.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unexpected argument", "level")]
    [InlineData("needs a value", "--level")]
    [InlineData("given twice", "--run", "--run", "--level", "L")]
    [InlineData("takes no value", "--run=yes", "--level", "L")]
    [InlineData("1, 3 or 5", "--level", "L", "--speed", "2")]
    [InlineData("seconds", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("seconds", "--screenshot", "a.png", "--after", "NaN")]
    [InlineData("needs --after", "--screenshot", "a.png")]
    [InlineData("need --level", "--program", "+")]
    [InlineData("--headless needs --level", "--headless")]
    [InlineData("no window", "--headless", "--level", "L", "--screenshot", "a.png", "--after", "1")]
    [InlineData("only with --headless", "--max-seconds", "5")]
    [InlineData("runs alone", "--store-dump", "--level", "L")]
    [InlineData("WIDTHxHEIGHT", "--size", "50x50")]
    [InlineData("en_US or ru_RU", "--language", "de_DE")]
    [InlineData("high or low", "--graphics", "medium")]
    [InlineData("high or low", "--graphics", "High")]
    [InlineData("--student needs --class-dir", "--student", "Anya")]
    [InlineData("longer than 40", "--class-dir", "c", "--student", "A name far longer than forty characters, really")]
    [InlineData("control character", "--class-dir", "c", "--student", "A\u0007")]
    [InlineData("only with --class-report", "--csv", "t.csv")]
    [InlineData("--class-report runs alone", "--class-report", "c", "--level", "L")]
    [InlineData("--class-report runs alone", "--class-report", "c", "--class-dir", "d")]
    [InlineData("keeps nothing", "--headless", "--level", "L", "--class-dir", "c")]
    public void WrongCommandLinesAreOneLineErrors(string expected, params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void BadOptionsExitWithTwo()
    {
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back even when the assertion
        // fails.
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--speed", "7"])); }
        finally { Console.SetError(old); }
        // TrimEnd drops the closing line break, which would otherwise split off an extra entry.
        Assert.Single(err.ToString().TrimEnd().Split('\n'));
    }
}
