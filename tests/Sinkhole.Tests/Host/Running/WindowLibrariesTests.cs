namespace Sinkhole.Tests.Host;

/// <summary>
/// The check before the window library starts: each library that cannot be loaded, and each way
/// the display can turn OpenGL down, ends in one line that names what is missing and the package
/// that brings it (the real libraries made unloadable: tools/missing-libs.sh).
/// </summary>
public sealed class WindowLibrariesTests
{
    static string? Problem(string missing, GlxAnswer answer = GlxAnswer.Fine) =>
        WindowLibraries.Problem(file => !missing.Split(' ').Contains(file), () => answer, ":5");

    [Theory]
    [InlineData("libX11.so.6", "libX11 (libX11.so.6)", "libx11-6")]
    [InlineData("libGLX.so.0 libGL.so.1", "libGL (libGLX.so.0 or libGL.so.1)", "libgl1")]
    [InlineData("libX11.so.6 libGLX.so.0 libGL.so.1", "libX11", "libx11-6")]   // the first missing one
    public void A_library_that_cannot_be_loaded_is_named_with_its_package(string missing, string named, string package)
    {
        var line = Problem(missing, GlxAnswer.NoContext)!;
        Assert.Contains(named, line);
        Assert.Contains($"apt-get install {package}", line);
        Assert.Contains("--headless", line);
        Assert.DoesNotContain("\n", line);
    }

    [Theory]
    [InlineData("libGLX.so.0")]   // the window library takes either
    [InlineData("libGL.so.1")]
    [InlineData("")]
    public void One_GL_library_of_the_two_is_enough(string missing)
    {
        Assert.Null(Problem(missing));
    }

    [Theory]
    [InlineData(GlxAnswer.NoConfiguration, "libglx-mesa0")]
    [InlineData(GlxAnswer.NoContext, "libgl1-mesa-dri")]
    [InlineData(GlxAnswer.NoExtension, "no GLX extension")]
    [InlineData(GlxAnswer.Refused, "refuses the connection")]
    public void A_display_that_turns_OpenGL_down_says_why_in_one_line(GlxAnswer answer, string reason)
    {
        var line = Problem("", answer)!;
        Assert.Contains(reason, line);
        Assert.Contains("':5'", line);
        Assert.Contains("--headless", line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void The_display_is_only_asked_once_every_library_loads()
    {
        bool asked = false;
        WindowLibraries.Problem(file => file != "libX11.so.6", () => { asked = true; return GlxAnswer.Fine; }, ":5");
        Assert.False(asked);
    }
}
