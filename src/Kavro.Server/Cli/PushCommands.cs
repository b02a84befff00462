using System.Globalization;
using System.Text.RegularExpressions;
using Kavro.Server.Storage;

namespace Kavro.Server.Cli;

/// <summary>The "admin push" commands: send a message to every device on the topic, list what was sent.</summary>
public sealed partial class PushCommands(PushStore store, TextWriter output, TextWriter errors)
{
    public async Task<int> RunAsync(string action, string? title, string? video, string? app)
    {
        if (action == "list")
        {
            foreach (var m in await store.SinceAsync(0))
                output.WriteLine(string.Join('\t', m.Id, DateTimeOffset.FromUnixTimeMilliseconds(m.SentAtMs).ToString("u", CultureInfo.InvariantCulture),
                    m.Type, m.Url, m.Title));
            return 0;
        }
        // The devices check these forms again; refusing here tells the operator at once.
        if (video != null && !VideoId().IsMatch(video))
            return Refuse($"\"{video}\" is not a video id (11 letters, digits, '-' or '_')");
        if (app != null && !ApplicationId().IsMatch(app))
            return Refuse($"\"{app}\" is not an application id (a reverse domain name such as com.example.game)");
        var text = title!.Trim();
        if (text.Length > PushStore.MaxTitleLength)
        {
            text = Cut(text, PushStore.MaxTitleLength);
            errors.WriteLine($"note: the title is cut to {PushStore.MaxTitleLength} characters: \"{text}\"");
        }
        var message = await store.SendAsync(text, video != null ? "yt" : app != null ? "app" : "normal", video ?? app ?? "");
        output.WriteLine(message.Id);
        return 0;
    }

    /// <summary>The first <paramref name="length"/> characters, never ending on half a surrogate pair.</summary>
    public static string Cut(string text, int length) =>
        text.Length <= length ? text : text[..(char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];

    private int Refuse(string message)
    {
        errors.WriteLine($"error: {message}; nothing sent");
        return 1;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_-]{11}\z")]
    private static partial Regex VideoId();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z")]
    private static partial Regex ApplicationId();
}
