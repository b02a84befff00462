/*
 * Checks the desktop services for sharing, saving and editing videos and for opening addresses,
 * without starting real programs. A RecordingLauncher stands in for the system: it names the tools
 * that exist, supplies their output and keeps the launches for comparison. Files live in a
 * temporary folder that is removed when the test ends. Much of the checking is about arguments,
 * since paths and addresses must reach a program as one unaltered value.
 */
using Kavro.Platform.Host;
using Kavro.Platform.Services;
using Kavro.Platform.Storage;
using Kavro.Platform.Tests.Storage;

namespace Kavro.Platform.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Log log = new();

    public void Dispose() => temp.Dispose();

    private DesktopServices Build(RecordingLauncher launcher, Settings? settings = null) =>
        new(launcher, settings ?? new Settings(), log);

    /// <summary>
    /// Writes a small text file in place of a real video; the tests here only need its path and
    /// content. Calling it again with the same name overwrites the file.
    /// </summary>
    private string Video(string name = "file_20240203090507.mp4", string content = "video")
    {
        var path = Path.Combine(temp.Path, "data", "VideoClips", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void Share_OpensTheFolderAndCopiesThePath()
    {
        var launcher = new RecordingLauncher("xdg-open", "xsel");
        // The quotes and spaces would break a command line put together as text, so they show that
        // the path is handed over as it stands.
        var video = Video("it's a \"clip\".mp4");
        Build(launcher).Share("Kavro share or upload video.", video);

        Assert.Equal(2, launcher.Started.Count);
        AssertLaunch(launcher.Started[0], "xdg-open", [Path.GetDirectoryName(video)!]);
        // The path goes to the clipboard tool through its standard input and not as an argument,
        // while xdg-open gets the folder that holds the video.
        AssertLaunch(launcher.Started[1], "xsel", ["--clipboard", "--input"], video);
    }

    [Fact]
    public void Share_WithoutAnyTool_LogsAndGoesOn()
    {
        // With no tools named, every launch is refused; Share must still return normally and log
        // the missing program.
        var launcher = new RecordingLauncher();
        Build(launcher).Share("text", Video());

        Assert.Empty(launcher.Started);
        Assert.Contains(log.Recent, l => l.Contains("xdg-open"));
    }

    [Fact]
    public void SaveToGallery_CopiesIntoTheVideosFolder_NeverOverwriting()
    {
        var videos = Path.Combine(temp.Path, "Films");
        // The key is the program and its arguments joined by spaces. The value ends in a newline,
        // as command output does, and that must be trimmed to get a usable folder. The folder does
        // not exist yet, so saving has to create it.
        var launcher = new RecordingLauncher("xdg-user-dir") { Outputs = { ["xdg-user-dir VIDEOS"] = videos + "\n" } };
        var services = Build(launcher);
        var video = Video(content: "first");

        var first = services.SaveToGallery(video);
        // Same file name, new content: the second copy takes " (2)" before the extension, and the
        // first copy must keep its old text.
        File.WriteAllText(video, "second");
        var second = services.SaveToGallery(video);

        Assert.Equal(Path.Combine(videos, "file_20240203090507.mp4"), first);
        Assert.Equal(Path.Combine(videos, "file_20240203090507 (2).mp4"), second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void SaveToGallery_MissingFile_ReturnsNull()
    {
        // No launcher tools are needed, because a missing source ends in null and a log line
        // naming the file.
        var services = Build(new RecordingLauncher());

        Assert.Null(services.SaveToGallery(Path.Combine(temp.Path, "none.mp4")));
        Assert.Contains(log.Recent, l => l.Contains("none.mp4"));
    }

    [Theory]
    [InlineData("", "xdg-open")]
    [InlineData("kdenlive", "kdenlive")]
    public void EditVideo_UsesTheConfiguredEditorElseTheDefaultApplication(string editor, string expectedProgram)
    {
        var launcher = new RecordingLauncher("xdg-open", "kdenlive");
        // An empty setting counts as no editor chosen, so the system's default application is
        // used.
        var settings = new Settings(new Dictionary<string, string> { [DesktopServices.VideoEditorSetting] = editor });
        // The semicolon and spaces would be a second command to a shell; here the whole name has
        // to arrive as one argument.
        var video = Video("a; rm -rf x.mp4");
        Assert.True(Build(launcher, settings).EditVideo("Select any video editor and edit.", video));

        AssertLaunch(Assert.Single(launcher.Started), expectedProgram, [video]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("kdenlive")]
    public void EditVideoAndShowInFolder_WithoutTheirProgram_SayNothingOpened(string editor)
    {
        var settings = new Settings(new Dictionary<string, string> { [DesktopServices.VideoEditorSetting] = editor });
        // No program exists for this launcher, so a configured editor fails just like the default
        // one, and the caller learns it from the false result.
        var services = Build(new RecordingLauncher(), settings);

        Assert.False(services.EditVideo("Select any video editor and edit.", Video()));
        Assert.False(services.ShowInFolder(Video()));
    }

    /// <summary>
    /// The host has to be judged as a whole: localhost.example.org starts with "localhost" but is
    /// another machine, so plain http to it is refused. Text that is not an absolute web address,
    /// including empty and null, is refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://www.youtube.com/watch?v=abc", true)]
    [InlineData("https://example.org/path?q=1#frag", true)]
    [InlineData("http://127.0.0.1:5088/x", true)]
    [InlineData("http://[::1]/x", true)]
    [InlineData("http://example.org", false)]
    [InlineData("http://localhost.example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/home/user/file", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsOpenableUrl_AcceptsOnlyHttpsAndLoopbackHttp(string? url, bool expected) =>
        Assert.Equal(expected, DesktopServices.IsOpenableUrl(url));

    [Fact]
    public void OpenUrl_PassesTheAddressAsOneArgument()
    {
        var launcher = new RecordingLauncher("xdg-open");
        var services = Build(launcher);

        // The space is escaped as %20 before launch, so the program sees one well-formed address.
        // The refused file address must leave no launch behind, which Assert.Single confirms.
        Assert.True(services.OpenUrl("https://example.org/a b"));
        Assert.False(services.OpenUrl("file:///etc/passwd"));
        AssertLaunch(Assert.Single(launcher.Started), "xdg-open", ["https://example.org/a%20b"]);
    }

    /// <summary>
    /// Compares the parts one by one, since comparing whole tuples would compare the argument
    /// arrays by reference. Leaving out input asserts that nothing was fed to the program.
    /// </summary>
    private static void AssertLaunch((string Program, string[] Arguments, string? Input) launch, string program, string[] arguments, string? input = null)
    {
        Assert.Equal(program, launch.Program);
        Assert.Equal(arguments, launch.Arguments);
        Assert.Equal(input, launch.Input);
    }
}
