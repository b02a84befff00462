/*
 * Checks how the words of a command line become a command, its arguments and its options, and that
 * a wrong line is refused with a UsageException whose message names the problem. The two large
 * theories turn one string into words with Split and hand them to CommandLine.Parse. The other
 * tests cover what is checked after parsing: the range of a number option, the database option and
 * data directory taken by DataLocation, and the usage text. The tests share no state, so a new
 * case is usually one more InlineData row.
 */
using Kavro.Server.Cli;

namespace Kavro.Server.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Options may stand before or after the command words and are taken out together with their
    /// values: "--data-dir /tmp/d admin grant dev-1 -5" leaves the command "admin" and "grant dev-1
    /// -5", with the single-dash -5 kept as an argument. A line that names no command gives "run".
    /// </summary>
    [Theory]
    [InlineData("", "run", "")]
    [InlineData("--db sqlite:/tmp/x.db --urls http://127.0.0.1:1 --data-dir /tmp/d", "run", "")]
    [InlineData("admin devices --db postgres:Host=h", "admin", "devices")]
    [InlineData("--data-dir /tmp/d admin grant dev-1 -5", "admin", "grant dev-1 -5")]
    [InlineData("admin ledger dev-1", "admin", "ledger dev-1")]
    [InlineData("admin devices reset-secret dev-1", "admin", "devices reset-secret dev-1")]
    [InlineData("admin config set ServerError true --data-dir /tmp/d", "admin", "config set ServerError true")]
    [InlineData("bench --seconds 3 --workers 4", "bench", "")]
    [InlineData("admin push send --title Hi --video dQw4w9WgXcQ", "admin", "push send")]
    [InlineData("admin push list", "admin", "push list")]
    [InlineData("cluster --instances 3 --db postgres:Host=h --urls http://127.0.0.1:0 --watch-stdin", "cluster", "")]
    [InlineData("bench --postgres Host=h --instances 3", "bench", "")]
    public void Parse_ValidLine_GivesCommandAndArguments(string line, string command, string arguments)
    {
        var parsed = CommandLine.Parse(Split(line));

        Assert.Equal((command, arguments), (parsed.Command, string.Join(' ', parsed.Arguments)));
    }

    /// <summary>
    /// The second value is a fragment of the expected message, so the wording around it can change
    /// but the fragment must stay. A missing, extra or unknown word after "admin devices" is
    /// answered with the same form, "reset-secret DEVICE".
    /// </summary>
    [Theory]
    [InlineData("--port 5", "unknown option")]
    [InlineData("--db", "needs a value")]
    [InlineData("--db a --db b", "twice")]
    [InlineData("serve", "unknown command")]
    [InlineData("admin", "devices, balance, grant, ledger")]
    [InlineData("admin balance", "takes 1 argument")]
    [InlineData("admin grant dev", "takes 2 arguments")]
    [InlineData("admin devices reset-secret", "reset-secret DEVICE")]
    [InlineData("admin devices forget dev-1", "reset-secret DEVICE")]
    [InlineData("admin devices reset-secret a b", "reset-secret DEVICE")]
    [InlineData("admin devices --urls http://x", "does not apply")]
    [InlineData("admin config", "list, get, set, unset")]
    [InlineData("admin config set ServerError", "takes 2 arguments")]
    [InlineData("admin config get", "takes 1 argument")]
    [InlineData("bench --db sqlite:x", "does not apply")]
    [InlineData("run extra", "unexpected argument")]
    [InlineData("admin push send", "needs --title")]
    [InlineData("admin push send --title T --video v --app a", "not both")]
    [InlineData("admin push list --title T", "takes no")]
    [InlineData("admin push", "send, list")]
    [InlineData("admin devices --video v", "only with \"admin push send\"")]
    [InlineData("cluster --instances 3", "needs --db postgres:CONNECTION")]
    [InlineData("cluster --db sqlite:/tmp/x.db", "needs --db postgres:CONNECTION")]
    [InlineData("cluster --db postgres:Host=h --title T", "does not apply")]
    [InlineData("cluster --db postgres:Host=h extra", "unexpected argument")]
    [InlineData("bench --instances 3", "needs --postgres")]
    public void Parse_BadLine_ExplainsTheProblem(string line, string message)
    {
        var error = Assert.Throws<UsageException>(() => CommandLine.Parse(Split(line)));

        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The limits passed below are 1 and 256, so 0 and 257 are the nearest values outside them, and
    /// "many" is no number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("257")]
    [InlineData("many")]
    public void IntOption_OutOfRange_Refused(string workers)
    {
        // Parsing happens outside the assertion because it must accept the text as it stands; the
        // refusal comes when IntOption reads it.
        var parsed = CommandLine.Parse(["bench", "--workers", workers]);

        Assert.Throws<UsageException>(() => parsed.IntOption("--workers", 16, 1, 256));
    }

    /// <summary>
    /// An unknown prefix, a known prefix with nothing after it, and a connection string that cannot
    /// be read.
    /// </summary>
    [Theory]
    [InlineData("mysql:x")]
    [InlineData("sqlite:")]
    [InlineData("postgres:not a connection string")]
    public void Open_BadDatabaseOption_Refused(string option)
    {
        Assert.Throws<UsageException>(() => DataLocation.Open(option, Path.GetTempPath()));
    }

    [Fact]
    public void DataDirectory_ThatIsAFile_RefusedSayingSo()
    {
        // GetTempFileName also creates the file, so the path exists and is not a directory.
        var file = Path.GetTempFileName();
        var error = Assert.Throws<UsageException>(() => DataLocation.DataDirectory(file));
        Assert.Contains("is a file", error.Message);
        File.Delete(file);
    }

    [Fact]
    public void Usage_NamesTheCommandItIsRunAs()
    {
        Assert.Contains("./kavro server admin devices", CommandLine.Usage);
        Assert.Contains("./kavro server admin devices reset-secret DEVICE", CommandLine.Usage);
        Assert.DoesNotContain("Kavro.Server", CommandLine.Usage);
    }

    /// <summary>
    /// Removing empty entries makes "" an empty array instead of one empty word. There is no
    /// quoting, so an option value in these rows cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
