/*
 * Pins down how a reply body is parsed and how its fields are read. The field tests pass their
 * body through Parse first, so they cover both steps together.
 */
using Kavro.App.Backend;

namespace Kavro.App.Tests.Backend;

public class ServerReplyTests
{
    /// <summary>
    /// A JSON boolean turns into .NET's capitalised text, while a string keeps its own case: true
    /// gives "True" but "true" stays "true". Null and a missing key both give null.
    /// </summary>
    [Theory]
    [InlineData("""{"v":true}""", "True")]
    [InlineData("""{"v":"True"}""", "True")]
    [InlineData("""{"v":false}""", "False")]
    [InlineData("""{"v":"true"}""", "true")]
    [InlineData("""{"v":20}""", "20")]
    [InlineData("""{"v":1.5}""", "1.5")]
    [InlineData("""{"v":-3}""", "-3")]
    [InlineData("""{"v":""}""", "")]
    [InlineData("""{"v":null}""", null)]
    [InlineData("""{}""", null)]
    public void Text_OfEachJsonKind_IsItsReplyText(string body, string? expected) =>
        Assert.Equal(expected, ServerReply.Text(ServerReply.Parse(body), "v"));

    /// <summary>
    /// Digits count as a number or as a string; 1.5 gives null and is not rounded.
    /// </summary>
    [Theory]
    [InlineData("""{"v":20}""", 20)]
    [InlineData("""{"v":"20"}""", 20)]
    [InlineData("""{"v":1.5}""", null)]
    [InlineData("""{"v":"many"}""", null)]
    [InlineData("""{"v":true}""", null)]
    public void Int_ReadsOnlyDecimalIntegers(string body, int? expected) =>
        Assert.Equal(expected, ServerReply.Int(ServerReply.Parse(body), "v"));

    /// <summary>
    /// Valid JSON is not enough: an array or a bare string is refused too.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("\"success\"")]
    public void Parse_OfABodyThatIsNoJsonObject_IsNull(string body) => Assert.Null(ServerReply.Parse(body));

    /// <summary>
    /// The comparison is case-sensitive, and a missing status counts as no success.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"success"}""", true)]
    [InlineData("""{"status":"Success"}""", false)]
    [InlineData("""{"status":"error","message":"not enough credits"}""", false)]
    [InlineData("""{"data":{}}""", false)]
    public void IsSuccess_OnlyForTheStatusSuccess(string body, bool expected) =>
        Assert.Equal(expected, ServerReply.IsSuccess(ServerReply.Parse(body)));
}
