/*
 * Takes one form POST from raw body to JSON reply. HandleAsync is the outer shell that turns
 * exceptions into replies, and DispatchAsync does the checks in a fixed order: readable form, no
 * repeated field, known type, device, request id, signature. Only then does it hand over to one
 * method per request type, which reads its own remaining fields through the same FormFields and
 * calls the account or advert store. FormFields keeps its last failure in Error, so a handler that
 * gets null or false from a read replies with that text. Refusals that come before the
 * type-specific step and concern the body, request id or signature are also logged through the
 * rate-limited RefusalLog.
 */
using Kavro.Server.Auth;
using Kavro.Server.Configuration;
using Kavro.Server.Storage;

namespace Kavro.Server.Api;

/// <summary>
/// Serves the form protocol: checks the form, the request id header and, for a device that holds a
/// secret, the signature header, then registers devices (issuing secrets), changes credits and stores
/// watermarks. Every refusal is a JSON reply with a "message"; nothing is written unless the whole
/// request is valid, and a refused request reveals nothing of the account.
/// </summary>
public sealed partial class ProtocolHandler(AccountStore store, AdvertStore adverts, RequestAuthenticator authenticator,
    DeviceSecrets secrets, SignatureVerifier signatures, RefusalLog refusals, ServerOptions options, ILogger<ProtocolHandler> log)
{
    /// <summary>
    /// Bounds the "placement" field as well as "type", so lowering it affects both.
    /// </summary>
    private const int MaxTypeLength = 32;
    /// <summary>
    /// Bounds the advert ticket as well as the request key; a ticket issued longer than this would
    /// be refused when it is redeemed.
    /// </summary>
    private const int MaxRequestKeyLength = 64;

    public async Task<IResult> HandleAsync(HttpRequest request, CancellationToken cancel)
    {
        try
        {
            // The await matters: returning the task directly would let its exceptions pass by the
            // catch blocks below.
            return await DispatchAsync(request, cancel);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The caller has gone, so there is nobody to answer and nothing worth logging. A
            // cancellation that did not come from this token, such as an inner timeout, fails the
            // filter and ends below as a server error.
            return Results.Empty;
        }
        catch (Exception e)
        {
            // The exception goes to the log only; the client gets a fixed text with status 500.
            RequestFailed(log, e);
            return Reply.ServerError();
        }
    }

    private async Task<IResult> DispatchAsync(HttpRequest request, CancellationToken cancel)
    {
        // Multipart forms pass this test too, and FormBody reads both kinds.
        if (!request.HasFormContentType) return Reply.Refusal("expected a URL-encoded form");
        FormFields fields;
        try
        {
            fields = new FormFields(await FormBody.ReadAsync(request, cancel));
        }
        catch (Exception e)
        {
            // Anyone can send these before any check, and a client that leaves mid-body cancels the read:
            // each costs one short line at most, never a stack trace.
            var reason = e is OperationCanceledException ? "the client left before the body ended" : OneLine(e.Message);
            // The lambda runs only while the minute's quota lasts, so the address is looked up
            // just for lines that are written.
            refusals.Write(l => FormUnreadable(l, ClientAddress.Of(request), reason));
            return Reply.Malformed("unreadable form body");
        }
        // Must come before the first Text call: on a repeated name the dictionary keeps the first
        // value, so later reads would succeed and hide the repetition.
        if (fields.Error is { } repeated) return Reply.Refusal(repeated);

        var type = fields.Text(Protocol.FieldType, MaxTypeLength);
        // A null from Text implies that Error was set, which is what justifies the "!" here and in
        // the handlers below.
        if (type is null) return Reply.Refusal(fields.Error!);
        // This list and the switch at the end of the method must change together, because that
        // switch sends whatever it does not name to SetWatermarkAsync.
        if (type is not (Protocol.TypeSetUser or Protocol.TypeAddRemoveCredit or Protocol.TypeSetWatermark
            or Protocol.TypeGetAdvert))
            return Reply.Refusal("unknown request type");

        var device = fields.Text(Protocol.FieldDevice, FormFields.MaxDeviceLength);
        if (device is null) return Reply.Refusal(fields.Error!);

        // A header sent twice is refused without asking the authenticator, since joining the
        // values would make one ambiguous id. An absent header becomes an empty string and is left
        // for the authenticator to judge.
        var requestIds = request.Headers[Protocol.RequestIdHeader];
        long time = 0;
        var check = requestIds.Count > 1 ? RequestCheck.Repeated : authenticator.Check(device, requestIds.ToString(), out time);
        if (check != RequestCheck.Valid) return NotAuthorised(request, type, device, $"request id {check}");

        // A device with no secret yet is served as before until its next "SetUser" issues one.
        var secret = await secrets.FindAsync(device, cancel);
        // Only SetUserAsync looks at this flag; for the other types a device without a secret
        // simply goes on unsigned.
        var issueSecret = secret is null;
        if (secret is not null)
        {
            // The fields go in as the client ordered them, together with the time the
            // authenticator read from the request id, so this check depends on the one above
            // having passed.
            var signature = await signatures.CheckAsync(secret, type, device, fields.InBodyOrder,
                request.Headers[Protocol.SignatureHeader], time, requestIds.ToString(), cancel);
            // Until a request signed with it is accepted, the reply that carried the secret may never have been
            // kept (lost on the way, or the program closed first): an unsigned "SetUser" is then a first one again.
            issueSecret = signature == SignatureCheck.Missing && secret.Stored.Pending && type == Protocol.TypeSetUser;
            // For a pending secret, an unsigned "SetUser" passes and gets a new secret, an
            // unsigned "AddRemoveCredit" is refused, and a "SetUser" with a wrong signature is
            // refused too, because only Missing opens the exception.
            if (signature != SignatureCheck.Valid && !issueSecret) return NotAuthorised(request, type, device, $"signature {signature}");
        }

        return type switch
        {
            Protocol.TypeSetUser => await SetUserAsync(request, device, fields, issueSecret, secret?.Stored, cancel),
            Protocol.TypeAddRemoveCredit => await AddRemoveCreditAsync(device, fields, cancel),
            Protocol.TypeGetAdvert => await GetAdvertAsync(device, fields, cancel),
            _ => await SetWatermarkAsync(device, fields, cancel),
        };
    }

    /// <summary>
    /// Gives the precise reason to the log and the same general message to the client, whichever
    /// check failed.
    /// </summary>
    private IResult NotAuthorised(HttpRequest request, string type, string device, string reason)
    {
        refusals.Write(l => RequestRefused(l, type, device, ClientAddress.Of(request), reason));
        return Reply.Refusal("request not authorised");
    }

    /// <summary>
    /// Makes exception text fit one log line: control characters, line breaks included, become
    /// spaces, and a text of 200 characters is cut to 160 plus "...".
    /// </summary>
    private static string OneLine(string text)
    {
        const int MaxLength = 160;
        var line = new string([.. text.Select(c => char.IsControl(c) ? ' ' : c)]);
        return line.Length <= MaxLength ? line : line[..MaxLength] + "...";
    }

    private async Task<IResult> SetUserAsync(HttpRequest request, string device, FormFields fields, bool issueSecret,
        StoredSecret? replacing, CancellationToken cancel)
    {
        var version = fields.Text(Protocol.FieldVersion, FormFields.MaxVersionLength);
        if (version is null) return Reply.Refusal(fields.Error!);

        // Read once so that the limit applied, the logged one and the one in the reply are the
        // same number.
        var perHour = options.RegistrationsPerAddressPerHour;
        var account = await store.RegisterAsync(device, version, options.StartingCredits,
            (ClientAddress.RegistrationKey(request), perHour), cancel);
        // Null means the address has used up its new devices for the hour; returning here also
        // keeps a secret from being issued to an unregistered device.
        if (account is null)
        {
            refusals.Write(l => RegistrationRefused(l, device, ClientAddress.Of(request), perHour));
            return Reply.Refusal($"at most {perHour} new devices an hour from one address");
        }
        if (account.Registered) DeviceRegistered(log, device);

        // Null when a concurrent request, checked like this one against the same secret or none, issued or
        // confirmed one first: only the reply that issued it carries it.
        var secret = issueSecret ? await secrets.IssueAsync(device, replacing, cancel) : null;
        // A dictionary rather than an anonymous object, so that the secret's key can be left out
        // entirely when none was issued.
        var data = new Dictionary<string, object?>
        {
            ["registered"] = account.Registered,
            ["credits"] = account.Credits,
            ["notification"] = account.Notification,
            ["version"] = options.LatestVersion,
            ["fUpdate"] = options.ForceUpdate,
            ["watermark"] = account.Watermark,
        };
        if (secret is not null) data[Protocol.DataSecret] = Convert.ToHexStringLower(secret);
        return Reply.Success(data);
    }

    private async Task<IResult> AddRemoveCreditAsync(string device, FormFields fields, CancellationToken cancel)
    {
        // The amount is positive for both directions; the sign comes from "cType" further down.
        if (fields.PositiveAmount(Protocol.FieldCredit, options.MaxCreditChange) is not { } amount)
            return Reply.Refusal(fields.Error!);
        var direction = fields.Text(Protocol.FieldCreditType, 1);
        // Two failures meet here. If the field is absent, empty or too long, direction is null and
        // Error says why; for "2" the read succeeded, Error is still null and the fallback text is
        // used.
        if (direction is not (Protocol.CreditAdd or Protocol.CreditRemove))
            return Reply.Refusal(fields.Error ?? $"field \"{Protocol.FieldCreditType}\" must be 1 (add) or 0 (remove)");

        // An absent key is fine and leaves requestKey null, but a key that is present and empty is
        // refused.
        if (!fields.OptionalToken(Protocol.FieldRequestKey, MaxRequestKeyLength, out var requestKey))
            return Reply.Refusal(fields.Error!);

        if (!fields.OptionalToken(Protocol.FieldAdTicket, MaxRequestKeyLength, out var ticket))
            return Reply.Refusal(fields.Error!);
        if (ticket is not null && direction != Protocol.CreditAdd)
            return Reply.Refusal($"field \"{Protocol.FieldAdTicket}\" goes only with an addition");

        // A ticket selects the award path before the direction is looked at, which is sound only
        // because a ticket with a removal was refused above. A "credit" of 50 with "cType" 0
        // reaches the store as -50.
        var change = ticket is not null ? await store.AwardAsync(device, amount, ticket, options.AdvertAwardsPerHour, requestKey, cancel)
            : direction == Protocol.CreditAdd
                ? await store.AddWithoutTicketAsync(device, amount, options.UnticketedCreditsPerHour, requestKey, cancel)
                : await store.ChangeCreditsAsync(device, -amount, AccountStore.ReasonRequest, requestKey, cancel);
        // Outcomes without an arm of their own are reported as an unknown device, so a new
        // CreditOutcome needs its arm here.
        return change.Outcome switch
        {
            CreditOutcome.Accepted => Reply.Success(new { credits = change.Balance }),
            CreditOutcome.InsufficientCredits => Reply.Refusal("not enough credits"),
            CreditOutcome.BalanceLimit => Reply.Refusal($"a balance cannot exceed {store.MaxBalance} credits"),
            CreditOutcome.RequestKeyReused => Reply.Refusal("request key already used for a different change"),
            CreditOutcome.NoAdvert => Reply.Refusal(
                "no advert served to this device explains this award (a ticket pays once, within an hour, and only the newest of its slot)"),
            CreditOutcome.AdvertPaysOther => Reply.Refusal("no advert served to this device pays this amount"),
            CreditOutcome.AdvertNotOver => Reply.Refusal("an advert pays only once its own length has passed since it was served"),
            CreditOutcome.AwardLimit => Reply.Refusal($"advert awards are limited to {options.AdvertAwardsPerHour} an hour"),
            CreditOutcome.UnticketedLimit => Reply.Refusal(
                $"additions without an advert ticket are limited to {options.UnticketedCreditsPerHour} credits an hour"),
            _ => Reply.Refusal("unknown device"),
        };
    }

    private async Task<IResult> GetAdvertAsync(string device, FormFields fields, CancellationToken cancel)
    {
        var placement = fields.Text(Protocol.FieldPlacement, MaxTypeLength);
        if (placement is null) return Reply.Refusal(fields.Error!);
        if (!AdvertStore.IsPlacement(placement)) return Reply.Refusal($"field \"{Protocol.FieldPlacement}\" names no advert slot");
        // A null from the store means there is no advert to serve, which is an ordinary refusal
        // and not a server error.
        return await adverts.ServeAsync(device, placement, cancel) is { } advert
            ? Reply.Success(new
            {
                id = advert.Id, title = advert.Title, ticket = advert.Ticket, video = Protocol.AdvertVideoPath + advert.Id + ".mp4",
                // The wheel's sector, drawn here: its amount is what the ticket pays (null for the other slots).
                sector = advert.Sector,
            })
            : Reply.Refusal("no advert ready");
    }

    private async Task<IResult> SetWatermarkAsync(string device, FormFields fields, CancellationToken cancel)
    {
        // An empty text is accepted and stored, which is how a watermark is cleared; leaving the
        // field out is still refused.
        var text = fields.Text(Protocol.FieldWatermark, options.WatermarkMaxLength, allowEmpty: true);
        if (text is null) return Reply.Refusal(fields.Error!);

        return await store.SetWatermarkAsync(device, text, cancel)
            ? Reply.Success(new { watermark = text })
            : Reply.Refusal("unknown device");
    }

    /// <summary>
    /// Called on the handler's own logger, so unlike the refusal lines it is not rate-limited.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Request failed")]
    private static partial void RequestFailed(ILogger logger, Exception error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Type} for device {Device} from {Address}: {Reason}")]
    private static partial void RequestRefused(ILogger logger, string type, string device, System.Net.IPAddress? address, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused new device {Device} from {Address}: {Limit} new devices this hour already")]
    private static partial void RegistrationRefused(ILogger logger, string device, System.Net.IPAddress? address, int limit);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused an unreadable form from {Address}: {Reason}")]
    private static partial void FormUnreadable(ILogger logger, System.Net.IPAddress? address, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Registered device {Device}")]
    private static partial void DeviceRegistered(ILogger logger, string device);
}
