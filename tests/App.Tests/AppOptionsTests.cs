namespace BlockShelf.App.Tests;

public class AppOptionsTests
{
    [Theory]
    [InlineData("1600x900", 1600, 900, null)]
    [InlineData("540X1170", 540, 1170, null)]
    [InlineData("1600", 0, 0, "--window needs a size such as 1600x900 (each side 200 to 16384), not '1600'")]
    [InlineData("100x900", 0, 0, "--window needs a size such as 1600x900 (each side 200 to 16384), not '100x900'")]
    [InlineData("axb", 0, 0, "--window needs a size such as 1600x900 (each side 200 to 16384), not 'axb'")]
    public void The_window_size_is_read_as_width_by_height_within_bounds(string value, int width, int height, string? error)
    {
        var errors = new List<string>();
        var options = AppOptions.Parse(["--window", value, "--frames", "3"], errors.Add);
        Assert.Equal(error == null ? [] : [error], errors);
        Assert.Equal(error == null ? (width, height) : null, options.WindowSize);
        Assert.Equal(3, options.Frames);
    }
}
