using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Kavro.Server.Api;

/// <summary>
/// The fields of a form body in the order the client wrote them, which is the order a request's
/// signature covers: URL-encoded pairs, or the sections of a multipart form. A body that is no
/// readable form throws <see cref="InvalidDataException"/>; one cut short throws the server's IO error.
/// </summary>
public static class FormBody
{
    /// <summary>The protocol's requests have a handful of short fields; anything far larger is no request of ours.</summary>
    public const int MaxFields = 64;
    public const int MaxValueBytes = 256 << 10;

    public static async Task<IReadOnlyList<KeyValuePair<string, string>>> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        var contentType = MediaTypeHeaderValue.Parse(request.ContentType);
        var fields = new List<KeyValuePair<string, string>>();
        if (contentType.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            var boundary = HeaderUtilities.RemoveQuotes(contentType.Boundary).Value
                ?? throw new InvalidDataException("multipart form without a boundary");
            var reader = new MultipartReader(boundary, request.Body) { BodyLengthLimit = MaxValueBytes };
            while (await reader.ReadNextSectionAsync(cancel) is { } section)
            {
                if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition) ||
                    !disposition.IsFormDisposition())
                    throw new InvalidDataException("multipart section that is no form field");
                using var text = new StreamReader(section.Body, Encoding.UTF8);
                Add(fields, HeaderUtilities.RemoveQuotes(disposition.Name).Value ?? "", await text.ReadToEndAsync(cancel));
            }
            return fields;
        }

        using var pairs = new FormReader(request.Body, contentType.Encoding ?? Encoding.UTF8)
        {
            ValueCountLimit = MaxFields, ValueLengthLimit = MaxValueBytes,
        };
        while (await pairs.ReadNextPairAsync(cancel) is { } pair) Add(fields, pair.Key, pair.Value);
        return fields;
    }

    private static void Add(List<KeyValuePair<string, string>> fields, string name, string value)
    {
        if (fields.Count == MaxFields) throw new InvalidDataException($"more than {MaxFields} form fields");
        fields.Add(new(name, value));
    }
}
