using System.Diagnostics;
using Kavro.App.Tests.Support;
using Kavro.Platform.Rendering;
using Kavro.Tools;

namespace Kavro.App.Tests.E2E;

/// <summary>
/// The installable Kavro as a user gets it: `./kavro package` builds the .deb and the tarball once
/// for the class, each is unpacked into a root of its own, and the installed program runs from there
/// with no dotnet on the PATH and no DOTNET_ROOT, keeping its data in the user's data folder.
/// </summary>
// Only runs programs as processes of their own: beside the in-process tests.
[Collection(nameof(PackageTests))]
public sealed class PackageTests(PackageTests.Packages packages) : IClassFixture<PackageTests.Packages>
{
    private const string DebCommand = "opt/kavro/kavro";
    private static readonly string[] SystemPrograms = ["/usr/local/bin", "/usr/bin", "/bin"];

    /// <summary>Both packages, built into a temporary folder and unpacked there.</summary>
    public sealed class Packages : IDisposable
    {
        public Packages()
        {
            // At a low priority: the build's compilers take every core, which the tests beside this one wait on.
            var start = new ProcessStartInfo("nice", ["-n", "15", "bash", Path.Combine(Repository.Root(), "kavro"), "package", Path.Combine(Folder, "out")]);
            Build = KavroProcess.Run(TimeSpan.FromMinutes(15), Redirected(start));
            if (Build.ExitCode != 0) return;
            Deb = Directory.GetFiles(Path.Combine(Folder, "out"), "*.deb").Single();
            Tarball = Directory.GetFiles(Path.Combine(Folder, "out"), "*.tar.gz").Single();
            Unpack("dpkg-deb", "-x", Deb, DebRoot);
            Unpack("tar", "-xzf", Tarball, "-C", TarRoot);
            DebFiles = Tree(DebRoot);
            // Every program of the system's folders but dotnet.
            Directory.CreateDirectory(ProgramsWithoutDotnet);
            foreach (var program in SystemPrograms.Where(Directory.Exists).SelectMany(Directory.GetFiles))
            {
                var link = Path.Combine(ProgramsWithoutDotnet, Path.GetFileName(program));
                if (Path.GetFileName(program) != "dotnet" && !File.Exists(link)) File.CreateSymbolicLink(link, program);
            }
        }

        public string Folder { get; } = Directory.CreateTempSubdirectory("kavro-package-").FullName;
        public KavroProcess.Result Build { get; }
        public string Deb { get; } = "";
        public string Tarball { get; } = "";
        public string DebRoot => Path.Combine(Folder, "deb-root");
        public string TarRoot => Path.Combine(Folder, "tar-root");
        public string ProgramsWithoutDotnet => Path.Combine(Folder, "bin");
        /// <summary>What the .deb installs, as it unpacked.</summary>
        public IReadOnlyList<string> DebFiles { get; } = [];

        public static IReadOnlyList<string> Tree(string root) =>
            [.. Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

        /// <summary>Fails, with what the build printed, unless both packages were built.</summary>
        public void AssertBuilt() => Assert.True(Build.ExitCode == 0, "./kavro package failed:\n" + Build.Output + Build.Errors);

        /// <summary>How a user's shell starts an installed command: a fresh environment with only the display, the sound server and a home.</summary>
        public ProcessStartInfo Installed(string command, string home, params string[] args)
        {
            var start = new ProcessStartInfo(command, args) { WorkingDirectory = home };
            start.Environment.Clear();
            start.Environment["PATH"] = ProgramsWithoutDotnet;
            start.Environment["HOME"] = home;
            // Any free port for the local server, as several programs run beside this one.
            start.Environment["KAVRO_SERVER_PORT"] = "0";
            foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
                if (Environment.GetEnvironmentVariable(name) is { } value) start.Environment[name] = value;
            // The test run's sound server, or none at all rather than one the sound library would start.
            start.Environment["PULSE_SERVER"] = Environment.GetEnvironmentVariable("PULSE_SERVER") ?? "unix:" + Path.Combine(home, "no-sound-server");
            return Redirected(start);
        }

        private static void Unpack(string program, params string[] args)
        {
            Directory.CreateDirectory(args[^1]);
            var result = KavroProcess.Run(TimeSpan.FromMinutes(2), Redirected(new ProcessStartInfo(program, args)));
            Assert.True(result.ExitCode == 0, $"{program} failed: {result.Errors}");
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    private static ProcessStartInfo Redirected(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }

    private string Home() => Directory.CreateDirectory(Path.Combine(packages.Folder, "home-" + Guid.NewGuid().ToString("N"))).FullName;

    [DisplayFact]
    public void TheInstalledProgram_WithoutDotnet_StartsItsInstalledServer_Registers_AndShowsItsWindow()
    {
        packages.AssertBuilt();
        Assert.False(File.Exists(Path.Combine(packages.ProgramsWithoutDotnet, "dotnet")));
        var home = Home();
        var shot = Path.Combine(home, "installed.png");
        var script = Path.Combine(home, "register.kscript");
        File.WriteAllText(script, $"""
            expect-text //CongDialog/PopupDialog/TopView/Amount 20 Credits
            expect-text Canvas/Home/CreditsBadge/Value 20
            screenshot {shot}
            quit
            """);

        var result = KavroProcess.Run(TimeSpan.FromSeconds(120), packages.Installed(Path.Combine(packages.DebRoot, DebCommand), home, "--script", script));

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        // The user's data folder, and in its server log the server installed beside the program.
        var data = Path.Combine(home, ".local", "share", "kavro");
        var serverLog = File.ReadAllText(Path.Combine(data, "logs", "server.log"));
        Assert.Contains(Path.Combine(packages.DebRoot, "opt", "kavro", "lib", "adverts"), serverLog);
        Assert.Contains("listening on http://127.0.0.1:", serverLog);
        Assert.True(File.Exists(Path.Combine(data, "server", "kavro.db")));
        Screenshots.AssertPicture(shot);
        // Nothing is written beside the installed program, whose folder users cannot write to.
        Assert.Empty(Packages.Tree(packages.DebRoot).Except(packages.DebFiles));
    }

    [Theory]
    [InlineData("deb")]
    [InlineData("tarball")]
    public void KavroVersion_PrintsTheVersion(string package)
    {
        packages.AssertBuilt();
        var command = package == "deb"
            ? Path.Combine(packages.DebRoot, DebCommand)
            : Path.Combine(packages.TarRoot, Path.GetFileName(packages.Tarball)[..^".tar.gz".Length], "kavro");

        var result = KavroProcess.Run(TimeSpan.FromSeconds(30), packages.Installed(command, Home(), "--version"));

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Equal($"Kavro {KavroApp.Version}\n", result.Output);
    }

    [Fact]
    public void TheDeb_PutsKavroOnThePath_WithADesktopEntry_ItsIcon_AndInstalledDependencies()
    {
        packages.AssertBuilt();
        Assert.Equal("/" + DebCommand, new FileInfo(Path.Combine(packages.DebRoot, "usr", "bin", "kavro")).LinkTarget);
        var entry = File.ReadAllLines(Path.Combine(packages.DebRoot, "usr", "share", "applications", "kavro.desktop"));
        Assert.Contains("Exec=kavro", entry);
        Assert.Contains("Icon=kavro", entry);
        var icon = ImageCodec.DecodeFile(Path.Combine(packages.DebRoot, "usr", "share", "icons", "hicolor", "256x256", "apps", "kavro.png"));
        Assert.True(icon is { Width: AppIcon.Size, Height: AppIcon.Size }, "no 256x256 icon where the desktop entry's Icon=kavro is looked up");

        var depends = KavroProcess.Run(TimeSpan.FromSeconds(30), Redirected(new ProcessStartInfo("dpkg-deb", ["-f", packages.Deb, "Depends"])));
        var groups = depends.Output.Trim().Split(", ").Select(g => g.Split(" | ")).ToList();
        foreach (var needed in new[] { "libgl1-mesa-dri", "libx11-6", "ffmpeg", "libopenal1", "libpulse0" })
            Assert.Contains(groups, g => g.Contains(needed));
        // This machine, where these tests run the installed program, has each of them: a misspelt name is installed nowhere.
        foreach (var group in groups)
            Assert.True(group.Any(IsInstalled), $"no package of \"{string.Join(" | ", group)}\" is installed here");
    }

    private static bool IsInstalled(string package)
    {
        var query = KavroProcess.Run(TimeSpan.FromSeconds(30), Redirected(new ProcessStartInfo("dpkg-query", ["-W", "-f", "${Status}", package])));
        return query.Output.Contains("install ok installed", StringComparison.Ordinal);
    }
}
