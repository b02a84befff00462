/*
 * Pins down which texts OutwardLink accepts as an application id, a video id, a web address to
 * open or a server address. One table feeds all four checks: the kind in each row picks the
 * method, and the row says whether its text must be accepted.
 */
using Kavro.App.Backend;

namespace Kavro.App.Tests.Backend;

public class OutwardLinkTests
{
    /// <summary>
    /// Selects the check for a row. ServerAddress is reached through the default arm of the switch,
    /// so a new kind needs its own arm or it would be tested as a server address.
    /// </summary>
    public enum Kind { ApplicationId, VideoId, SafeAddress, ServerAddress }

    /// <summary>
    /// Several refused rows differ from an accepted one by a single detail. A video id has exactly
    /// 11 characters, so 10 and 12 are refused. The rows ending in a line break matter because $ in
    /// a .NET regular expression also matches before a final one. Plain http is accepted for a
    /// server address but not for a safe address, and a user name and password in the address are
    /// refused for both.
    /// </summary>
    [Theory]
    [InlineData(Kind.ApplicationId, "com.kavro.other", true)]
    [InlineData(Kind.ApplicationId, "org.maker_2.app9", true)]
    [InlineData(Kind.ApplicationId, "nodots", false)]
    [InlineData(Kind.ApplicationId, "com..kavro", false)]
    [InlineData(Kind.ApplicationId, "com.kavro.", false)]
    [InlineData(Kind.ApplicationId, "1com.kavro", false)]
    [InlineData(Kind.ApplicationId, "com.kavro-app", false)]
    [InlineData(Kind.ApplicationId, "com.kavro.app&x=1", false)]
    [InlineData(Kind.ApplicationId, "../../etc", false)]
    [InlineData(Kind.ApplicationId, "com.kavro.app\n", false)]
    [InlineData(Kind.ApplicationId, "", false)]
    [InlineData(Kind.ApplicationId, null, false)]
    [InlineData(Kind.VideoId, "dQw4w9WgXcQ", true)]
    [InlineData(Kind.VideoId, "a-b_c-d_e-f", true)]
    [InlineData(Kind.VideoId, "dQw4w9WgXc", false)]
    [InlineData(Kind.VideoId, "dQw4w9WgXcQQ", false)]
    [InlineData(Kind.VideoId, "abc def ghi", false)]
    [InlineData(Kind.VideoId, "a/../../b/c", false)]
    [InlineData(Kind.VideoId, "dQw4w9WgXcQ\n", false)]
    [InlineData(Kind.VideoId, null, false)]
    [InlineData(Kind.SafeAddress, "https://video.test/@maker", true)]
    [InlineData(Kind.SafeAddress, "http://video.test/", false)]
    [InlineData(Kind.SafeAddress, "file:///etc/passwd", false)]
    [InlineData(Kind.SafeAddress, "https://user:pw@video.test/", false)]
    [InlineData(Kind.SafeAddress, "javascript:alert(1)", false)]
    [InlineData(Kind.SafeAddress, "https://video.test/\nrm", false)]
    [InlineData(Kind.SafeAddress, "/kavro/page", false)]
    [InlineData(Kind.ServerAddress, "http://127.0.0.1:5088/raririda/api/index.php", true)]
    [InlineData(Kind.ServerAddress, "https://kavro.test/raririda/api/index.php", true)]
    [InlineData(Kind.ServerAddress, "ftp://kavro.test/", false)]
    [InlineData(Kind.ServerAddress, "file:///tmp/x", false)]
    [InlineData(Kind.ServerAddress, "http://user:pw@kavro.test/", false)]
    [InlineData(Kind.ServerAddress, "kavro.test/api", false)]
    [InlineData(Kind.ServerAddress, "", false)]
    public void Accepts_OnlyItsForm(Kind kind, string? text, bool accepted) => Assert.Equal(accepted, kind switch
    {
        Kind.ApplicationId => OutwardLink.IsApplicationId(text),
        Kind.VideoId => OutwardLink.IsVideoId(text),
        Kind.SafeAddress => OutwardLink.IsSafeAddress(text),
        _ => OutwardLink.IsServerAddress(text),
    });
}
