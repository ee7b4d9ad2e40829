namespace Castrovar.Desktop.Tests;

public class OptionsTests
{
    private static Func<string, string?> Env(string? xdg, string? home = "/home/ana") =>
        name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

    [Fact]
    public void Known_options_are_read_and_unknown_ones_kept_in_order()
    {
        var o = Options.Parse(new[] { "--frames", "120", "--start", "battle", "--screenshot=/tmp/a.png", "--seed", "-4", "--verbose", "--mode=x", "--data-dir", "/tmp/cv" }, Env(null));

        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("/tmp/cv", o.DataDir);
        Assert.Equal(new[] { new KeyValuePair<string, string?>("--start", "battle"), new("--verbose", null), new("--mode", "x") }, o.Extra);
        Assert.Equal("battle", o.GetExtra("--start"));
        Assert.Equal("", o.GetExtra("--verbose"));
        Assert.Null(o.GetExtra("--absent"));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ana", "/data/xdg/castrovar")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/castrovar")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/castrovar")]
    [InlineData("relative/xdg", "/home/ana", "/home/ana/.local/share/castrovar")] // a relative XDG path is ignored, as the standard says
    public void Data_dir_defaults_to_the_xdg_data_home(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, Options.Parse(Array.Empty<string>(), Env(xdg, home)).DataDir);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir=")]
    public void Wrong_values_are_refused_with_the_option_named(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => Options.Parse(args, Env(null)));
        Assert.Contains(args[0].Split('=')[0], ex.Message);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", " ", false)]
    [InlineData(null, null, false)]
    public void Display_is_found_in_either_variable(string? display, string? wayland, bool expected)
    {
        Assert.Equal(expected, Program.HasDisplay(n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null));
    }
}
