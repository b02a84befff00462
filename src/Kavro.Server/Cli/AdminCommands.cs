/*
 * Runs one admin command straight against the stores and turns its outcome into an exit code. The
 * first argument selects the command in `RunAsync`, which answers short queries itself and hands
 * grants, adverts and settings to helpers. Results go to `output`, with tabs between columns, and
 * refusals go to `errors` with exit code 1. An unusable grant amount throws `UsageException`
 * instead. Operands are read by index, so the caller must pass a command complete with its
 * arguments.
 */
using System.Globalization;
using Kavro.Server.Storage;

namespace Kavro.Server.Cli;

/// <summary>The "admin" commands: inspect accounts, grant credits, reset device secrets, manage adverts and remote settings, straight on the database.</summary>
public sealed class AdminCommands(AccountStore store, AdvertStore adverts, TextWriter output, TextWriter errors)
{
    public async Task<int> RunAsync(IReadOnlyList<string> arguments, string? title = null)
    {
        switch (arguments[0])
        {
            // The leading "config" is dropped, so the nested command sees its own action as its
            // first argument.
            case "config":
                return await new ConfigCommands(new RemoteSettingsStore(store.Database, TimeProvider.System), output, errors)
                    .RunAsync([.. arguments.Skip(1)]);
            case "ads":
                return await AdsAsync(arguments[1], arguments.Count > 2 ? arguments[2] : "", title ?? "");
            // The argument count alone tells a reset from a listing: with three words the third is
            // the device, with any other count the case below lists all devices.
            case "devices" when arguments.Count == 3:
                if (!await new DeviceSecretStore(store.Database).ResetAsync(arguments[2])) return UnknownDevice(arguments[2]);
                output.WriteLine($"The next \"SetUser\" of {arguments[2]} issues a new secret.");
                return 0;
            case "devices":
                foreach (var (device, credits) in await store.DevicesAsync())
                    output.WriteLine($"{device}\t{credits}");
                return 0;
            case "balance":
                if (await store.BalanceAsync(arguments[1]) is not { } balance) return UnknownDevice(arguments[1]);
                output.WriteLine(balance);
                return 0;
            case "ledger":
                // Checked first so that an unknown device gives an error, while a known device
                // without entries prints nothing and returns 0.
                if (await store.BalanceAsync(arguments[1]) is null) return UnknownDevice(arguments[1]);
                foreach (var e in await store.LedgerAsync(arguments[1]))
                    output.WriteLine(string.Join('\t', e.Id, e.Amount.ToString("+0;-0", CultureInfo.InvariantCulture),
                        e.BalanceAfter, e.Reason, DateTimeOffset.FromUnixTimeMilliseconds(e.CreatedAtMs).ToString("u")));
                return 0;
            // Any word not matched above is run as a grant, so a new command needs its own case
            // before this one.
            default:
                return await GrantAsync(arguments[1], arguments[2]);
        }
    }

    private async Task<int> GrantAsync(string device, string amountText)
    {
        var max = store.MaxBalance;
        // Only digits with an optional leading sign parse: "+5" and "-5" pass, "1.5" and "1,000"
        // do not. The lower bound also excludes `long.MinValue`, so negating the amount below
        // cannot overflow.
        if (!long.TryParse(amountText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount) ||
            amount == 0 || amount < -max || amount > max)
            throw new UsageException($"admin grant needs a whole number of credits from -{max} to {max} other than 0 " +
                "(the balance limit, setting \"Server.MaxBalance\")");
        var change = await store.ChangeCreditsAsync(device, amount, AccountStore.ReasonAdmin);
        switch (change.Outcome)
        {
            case CreditOutcome.Accepted:
                output.WriteLine(change.Balance);
                return 0;
            case CreditOutcome.InsufficientCredits:
                // Only a removal can run short, so the amount is negative here and -5 is shown as
                // 5.
                errors.WriteLine($"error: the balance of {device} is too small to remove {-amount} credits");
                return 1;
            case CreditOutcome.BalanceLimit:
                errors.WriteLine($"error: adding {amount} credits would take the balance of {device} past the limit of {max} " +
                    "(setting \"Server.MaxBalance\")");
                return 1;
            // Every remaining outcome is reported as an unknown device; a new `CreditOutcome` with
            // another meaning needs its own case.
            default:
                return UnknownDevice(device);
        }
    }

    private async Task<int> AdsAsync(string action, string argument, string title)
    {
        switch (action)
        {
            case "list":
                foreach (var ad in await adverts.ListAsync())
                    output.WriteLine(string.Join('\t', ad.Id, ad.Bytes,
                        ad.Length is { } length ? length.TotalSeconds.ToString("0.0s", CultureInfo.InvariantCulture) : "unmeasured", ad.Title));
                return 0;
            case "remove":
                if (await adverts.RemoveAsync(argument)) return 0;
                errors.WriteLine($"error: no advert \"{argument}\"");
                return 1;
            // Any other action adds the file at `argument`. It is read in full before `AddAsync`,
            // so a refused video stores nothing; exceptions other than `InvalidDataException`
            // reach the caller.
            default:
                var path = Path.GetFullPath(argument);
                AdvertVideo video;
                try
                {
                    video = await AdvertVideo.ReadAsync(path);
                }
                catch (InvalidDataException e)
                {
                    errors.WriteLine($"error: {path} is refused: {e.Message}");
                    return 1;
                }
                output.WriteLine(await adverts.AddAsync(title.Trim(), video));
                return 0;
        }
    }

    private int UnknownDevice(string device)
    {
        errors.WriteLine($"error: unknown device \"{device}\"");
        return 1;
    }
}
