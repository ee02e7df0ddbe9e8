/*
 * Passes setting texts and paths straight in as arguments, so the expected answers do not depend
 * on the machine's own environment.
 */
namespace Hearth.Platform.Raylib.Tests;

/// <summary>When the software driver is loaded ahead, and from where.</summary>
public sealed class DriverPreloadTests
{
    /// <summary>
    /// Blank text counts as unset, and case and surrounding spaces do not matter: "No" and " off "
    /// both give false.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("No", false)]
    [InlineData(" off ", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("yes", true)]
    public void Software_rendering_is_asked_for_by_any_value_but_a_false_one(string? value, bool asked) =>
        Assert.Equal(asked, DriverPreload.SoftwareAsked(value));

    /// <summary>
    /// Empty entries between colons are dropped, so "::/opt/mesa/dri:" yields one folder. Only
    /// without a list does "/dri" under the library's folder serve; with neither, the result is
    /// empty, not null.
    /// </summary>
    [Theory]
    [InlineData("/opt/mesa/dri:/usr/lib/dri", "/usr/lib", new[] { "/opt/mesa/dri", "/usr/lib/dri" })]
    [InlineData("::/opt/mesa/dri:", "/usr/lib", new[] { "/opt/mesa/dri" })]
    [InlineData(null, "/usr/lib/x86_64-linux-gnu", new[] { "/usr/lib/x86_64-linux-gnu/dri" })]
    [InlineData("", null, new string[0])]
    public void Driver_folders_asked_for_win_over_the_one_beside_the_GL_library(string? asked, string? beside, string[] folders) =>
        Assert.Equal(folders, DriverPreload.DriverFolders(asked, beside));
}
