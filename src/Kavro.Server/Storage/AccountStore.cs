using System.Data.Common;
using System.Globalization;

namespace Kavro.Server.Storage;

/// <summary>
/// Device accounts and their credit ledger. Every balance change is one conditional UPDATE (the
/// database does the arithmetic, so concurrent changes never lose each other) plus one ledger row, in
/// one transaction; a change that would make the balance negative, or lift it past
/// <paramref name="maxBalance"/>, matches no row and changes nothing. Credit changes go through
/// <paramref name="changes"/>, by default the database's own writer (<see cref="Database.Writes"/>),
/// which on SQLite commits the changes waiting for it together.
/// </summary>
public sealed class AccountStore(Database db, TimeProvider clock, long maxBalance, IWriter? changes = null)
{
    public const string ReasonRegister = "register";
    public const string ReasonRequest = "request";
    public const string ReasonAdmin = "admin";
    public const string ReasonAdvert = "advert";

    /// <summary>How long a request key is remembered: retries come within minutes, so a day is ample.</summary>
    public static readonly TimeSpan RequestKeyLifetime = TimeSpan.FromDays(1);

    /// <summary>The window of additions without an advert ticket, and of advert awards, from the first of them.</summary>
    public static readonly TimeSpan UnticketedWindow = TimeSpan.FromHours(1);

    /// <summary>The window of new devices from one client address, from the first of them.</summary>
    public static readonly TimeSpan RegistrationWindow = TimeSpan.FromHours(1);

    /// <summary>
    /// A count kept per device over a window of <see cref="UnticketedWindow"/> from its first addition: each
    /// addition counts <see cref="Step"/> in column <see cref="Counted"/>, and one that would take it past
    /// <see cref="Limit"/> is refused as <see cref="Refusal"/>. The columns are names from this code.
    /// </summary>
    private sealed record HourlyWindow(string Counted, string Since, long Step, long Limit, CreditOutcome Refusal)
    {
        public string InWindow => $"CASE WHEN {Since} > @windowStart THEN {Counted} ELSE 0 END";
    }

    private const string SpendPoint = "spend_ticket";
    private readonly IWriter writer = changes ?? db.Writes;

    public Database Database => db;

    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        foreach (var sql in db.PrepareSql) await Execute(connection, null, sql, cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        // Under the lock, so servers starting together do not race to create the tables.
        if (db.MigrationLockSql is { } lockSql) await Execute(connection, tx, lockSql, cancel);
        await Execute(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
        var applied = Convert.ToInt32(await Scalar(connection, tx, "SELECT COUNT(*) FROM schema_version", cancel), CultureInfo.InvariantCulture);
        var migrations = Schema.Migrations(db);
        for (var version = applied; version < migrations.Count; version++)
        {
            foreach (var sql in migrations[version]) await Execute(connection, tx, sql, cancel);
            await Execute(connection, tx, "INSERT INTO schema_version (version) VALUES (@version)", cancel,
                ("@version", version + 1));
        }
        await tx.CommitAsync(cancel);
    }

    /// <summary>
    /// Creates the account with the starting balance unless it exists, and records the version. With a
    /// <paramref name="limit"/> a new device counts against its client address, and null comes back (nothing
    /// created) when the address registered its limit already in the current <see cref="RegistrationWindow"/>;
    /// a known device is never refused.
    /// </summary>
    public async Task<Registration?> RegisterAsync(string device, string version, long startingCredits,
        (string Address, int PerWindow)? limit = null, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        await using var tx = await db.BeginWriteAsync(connection, cancel);
        var created = await Execute(connection, tx,
            """
            INSERT INTO devices (device, credits, app_version, watermark, notification_count, registered_at, last_seen_at)
            VALUES (@device, @credits, @version, NULL, 0, @now, @now)
            ON CONFLICT (device) DO NOTHING
            """, cancel, ("@device", device), ("@credits", startingCredits), ("@version", version), ("@now", now)) == 1;
        if (created && limit is { } l && !await CountRegistrationAsync(connection, tx, l.Address, l.PerWindow, now, cancel)) return null;
        if (created) await AppendLedger(connection, tx, device, startingCredits, startingCredits, ReasonRegister, now, cancel);

        var registration = (await Query(connection, tx,
            """
            UPDATE devices SET app_version = @version, last_seen_at = @now WHERE device = @device
            RETURNING credits, notification_count, watermark
            """, r => new Registration(created, r.GetInt64(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetString(2)),
            cancel, ("@device", device), ("@version", version), ("@now", now))).Single();
        await tx.CommitAsync(cancel);
        return registration;
    }

    /// <summary>
    /// Counts a new device against its address in one conditional statement: a new window starts when the
    /// last one is over, and no row matches when the window holds the limit already. Windows that are over
    /// are removed first, so the table holds only the last hour's addresses.
    /// </summary>
    private static async Task<bool> CountRegistrationAsync(DbConnection connection, DbTransaction tx, string address, int limit,
        long now, CancellationToken cancel)
    {
        var windowStart = now - (long)RegistrationWindow.TotalMilliseconds;
        await Execute(connection, tx, "DELETE FROM address_registrations WHERE window_start <= @windowStart", cancel,
            ("@windowStart", windowStart));
        return await Execute(connection, tx,
            """
            INSERT INTO address_registrations (address, window_start, registrations) VALUES (@address, @now, 1)
            ON CONFLICT (address) DO UPDATE SET registrations = address_registrations.registrations + 1
            WHERE address_registrations.registrations < @limit
            """, cancel, ("@address", address), ("@now", now), ("@limit", limit)) == 1;
    }

    public long MaxBalance => maxBalance;

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to remove) unless the balance would fall below zero or,
    /// for an addition, rise past the ceiling. With a <paramref name="requestKey"/> the change is made at
    /// most once: a repeat of the key within <see cref="RequestKeyLifetime"/> gets the first outcome back
    /// and changes nothing.
    /// </summary>
    public Task<CreditChange> ChangeCreditsAsync(string device, long amount, string reason,
        string? requestKey = null, CancellationToken cancel = default) =>
        ChangeAsync(device, amount, reason, requestKey, null, null, cancel);

    /// <summary>
    /// An addition without an advert ticket, as older clients send their awards: paid only while the
    /// additions without a ticket in the device's current window (<see cref="UnticketedWindow"/> from the
    /// first of them) add up to at most <paramref name="creditsPerWindow"/>.
    /// </summary>
    public Task<CreditChange> AddWithoutTicketAsync(string device, long amount, long creditsPerWindow,
        string? requestKey = null, CancellationToken cancel = default) =>
        ChangeAsync(device, amount, ReasonRequest, requestKey, null,
            new HourlyWindow("unticketed_credits", "unticketed_since", amount, creditsPerWindow, CreditOutcome.UnticketedLimit), cancel);

    /// <summary>
    /// Pays an advert's award: the <paramref name="ticket"/> must be the device's open ticket of its
    /// placement, within its lifetime, served at least the advert's own length ago, and paying
    /// <paramref name="amount"/>; and the device must have had fewer than <paramref name="awardsPerWindow"/>
    /// awards in its window (<see cref="UnticketedWindow"/> from the first of them). The ticket is spent
    /// (removed) with the credit, in one transaction; a refused award leaves it as it was.
    /// </summary>
    public Task<CreditChange> AwardAsync(string device, long amount, string ticket, long awardsPerWindow, string? requestKey = null,
        CancellationToken cancel = default) =>
        ChangeAsync(device, amount, ReasonAdvert, requestKey, ticket,
            new HourlyWindow("advert_awards", "advert_awards_since", 1, awardsPerWindow, CreditOutcome.AwardLimit), cancel);

    private Task<CreditChange> ChangeAsync(string device, long amount, string reason, string? requestKey, string? ticket,
        HourlyWindow? window, CancellationToken cancel)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Once begun, the statements run to the end: a group also carries other requests' changes.
        return writer.WriteAsync((connection, tx) =>
            ChangeInAsync(connection, tx, device, amount, reason, requestKey, ticket, window, now, CancellationToken.None), cancel);
    }

    private async Task<CreditChange> ChangeInAsync(DbConnection connection, DbTransaction tx, string device, long amount,
        string reason, string? requestKey, string? ticket, HourlyWindow? window, long now, CancellationToken cancel)
    {
        var change = requestKey is null ? null : await ClaimRequestKeyAsync(connection, tx, device, requestKey, amount, now, cancel);
        if (change is not null) return change;
        if (ticket is not null) await tx.SaveAsync(SpendPoint, cancel);
        var unpaid = ticket is null ? null : await SpendTicketAsync(connection, tx, device, ticket, amount, now, cancel);
        change = unpaid is { } why
            ? new CreditChange(why)
            : await ApplyChangeAsync(connection, tx, device, amount, reason, window, now, cancel);
        // A spent ticket whose credit was refused comes back, for a later try within its lifetime.
        if (ticket is not null && unpaid is null && change.Outcome != CreditOutcome.Accepted)
            await tx.RollbackAsync(SpendPoint, cancel);
        if (requestKey is not null)
            await Execute(connection, tx,
                "UPDATE request_keys SET outcome = @outcome, balance = @balance WHERE device = @device AND request_key = @key",
                cancel, ("@device", device), ("@key", requestKey), ("@outcome", change.Outcome.ToString()),
                ("@balance", change.Balance));
        return change;
    }

    /// <summary>
    /// Claims the key for this change, in the change's own transaction; null when it is new (or its
    /// earlier use expired), else the first outcome. A concurrent claim of the same key waits on the
    /// key's primary key until the first commits, then reads its outcome; a later change of the same
    /// group reads it at once.
    /// </summary>
    private static async Task<CreditChange?> ClaimRequestKeyAsync(DbConnection connection, DbTransaction tx,
        string device, string requestKey, long amount, long now, CancellationToken cancel)
    {
        await Execute(connection, tx, "DELETE FROM request_keys WHERE device = @device AND created_at < @expired", cancel,
            ("@device", device), ("@expired", now - (long)RequestKeyLifetime.TotalMilliseconds));
        var claimed = await Execute(connection, tx,
            """
            INSERT INTO request_keys (device, request_key, amount, created_at) VALUES (@device, @key, @amount, @now)
            ON CONFLICT (device, request_key) DO NOTHING
            """, cancel, ("@device", device), ("@key", requestKey), ("@amount", amount), ("@now", now)) == 1;
        if (claimed) return null;
        var (firstAmount, outcome, balance) = (await Query(connection, tx,
            "SELECT amount, outcome, balance FROM request_keys WHERE device = @device AND request_key = @key",
            r => (r.GetInt64(0), r.GetString(1), r.GetInt64(2)), cancel, ("@device", device), ("@key", requestKey))).Single();
        return firstAmount != amount
            ? new CreditChange(CreditOutcome.RequestKeyReused)
            : new CreditChange(Enum.Parse<CreditOutcome>(outcome), balance);
    }

    /// <summary>
    /// Removes the ticket when it may pay this award, in one conditional DELETE (a concurrent award with the
    /// same ticket waits on its row and then finds it gone); null when spent, else why it may not pay.
    /// </summary>
    private static async Task<CreditOutcome?> SpendTicketAsync(DbConnection connection, DbTransaction tx, string device, string ticket,
        long amount, long now, CancellationToken cancel)
    {
        (string, object?)[] parameters = [("@ticket", ticket), ("@device", device), ("@amount", amount), ("@now", now),
            ("@fresh", now - (long)AdvertStore.TicketLifetime.TotalMilliseconds)];
        const string Open = "ticket = @ticket AND device = @device AND issued_at >= @fresh";
        if (await Execute(connection, tx, $"DELETE FROM advert_tickets WHERE {Open} AND pays = @amount AND payable_at <= @now",
                cancel, parameters) == 1)
            return null;
        var found = (await Query(connection, tx, $"SELECT pays FROM advert_tickets WHERE {Open}", r => (long?)r.GetInt64(0),
            cancel, parameters)).SingleOrDefault();
        return found is null ? CreditOutcome.NoAdvert : found != amount ? CreditOutcome.AdvertPaysOther : CreditOutcome.AdvertNotOver;
    }

    /// <summary>
    /// The one conditional UPDATE and, when it applied, its ledger row. With a <paramref name="window"/> (an
    /// addition) the same statement also keeps the device's count in that window: it starts a new window when
    /// the last one is over, and matches no row when the addition would take the count past the limit.
    /// </summary>
    private async Task<CreditChange> ApplyChangeAsync(DbConnection connection, DbTransaction tx, string device,
        long amount, string reason, HourlyWindow? window, long now, CancellationToken cancel)
    {
        // The test never sums credits with the amount, and an amount beyond the ceiling never reaches the
        // SQL: no sum comes near the engines' integer limit (SQLite would turn an overflow into a real).
        var possible = amount >= -maxBalance && amount <= maxBalance && (window is null || window.Step <= window.Limit);
        var balance = !possible ? null : window is null
            ? await Scalar(connection, tx,
                """
                UPDATE devices SET credits = credits + @amount
                WHERE device = @device AND credits >= -@amount AND (@amount <= 0 OR credits <= @max - @amount)
                RETURNING credits
                """, cancel, ("@device", device), ("@amount", amount), ("@max", maxBalance))
            : await Scalar(connection, tx,
                $"""
                UPDATE devices SET credits = credits + @amount,
                    {window.Counted} = {window.InWindow} + @step,
                    {window.Since} = CASE WHEN {window.Since} > @windowStart THEN {window.Since} ELSE @now END
                WHERE device = @device AND credits <= @max - @amount AND {window.InWindow} <= @limit - @step
                RETURNING credits
                """, cancel, ("@device", device), ("@amount", amount), ("@max", maxBalance), ("@step", window.Step),
                ("@limit", window.Limit), ("@now", now), ("@windowStart", now - (long)UnticketedWindow.TotalMilliseconds));
        if (balance is null) return new CreditChange(await RefusalAsync(connection, tx, device, amount, window, now, cancel));
        var after = Convert.ToInt64(balance, CultureInfo.InvariantCulture);
        await AppendLedger(connection, tx, device, amount, after, reason, now, cancel);
        return new CreditChange(CreditOutcome.Accepted, after);
    }

    /// <summary>Why a change matched no row: the window's limit is told before the ceiling.</summary>
    private static async Task<CreditOutcome> RefusalAsync(DbConnection connection, DbTransaction tx, string device, long amount,
        HourlyWindow? window, long now, CancellationToken cancel)
    {
        var inWindow = (await Query(connection, tx,
            $"SELECT {window?.InWindow ?? "CAST(0 AS BIGINT)"} FROM devices WHERE device = @device",
            r => (long?)r.GetInt64(0), cancel, ("@device", device),
            ("@windowStart", now - (long)UnticketedWindow.TotalMilliseconds))).SingleOrDefault();
        if (inWindow is null) return CreditOutcome.UnknownDevice;
        if (window is not null && window.Step > window.Limit - inWindow) return window.Refusal;
        return amount > 0 ? CreditOutcome.BalanceLimit : CreditOutcome.InsufficientCredits;
    }

    /// <summary>Stores the watermark text; false when the device is unknown.</summary>
    public async Task<bool> SetWatermarkAsync(string device, string text, CancellationToken cancel = default)
    {
        using var writing = await db.EnterWriteAsync(cancel);
        await using var connection = await db.OpenAsync(cancel);
        return await Execute(connection, null, "UPDATE devices SET watermark = @text WHERE device = @device", cancel,
            ("@device", device), ("@text", text)) == 1;
    }

    public async Task<long?> BalanceAsync(string device, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        var balance = await Scalar(connection, null, "SELECT credits FROM devices WHERE device = @device", cancel,
            ("@device", device));
        return balance is null ? null : Convert.ToInt64(balance, CultureInfo.InvariantCulture);
    }

    public async Task<string?> WatermarkAsync(string device, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return await Scalar(connection, null, "SELECT watermark FROM devices WHERE device = @device", cancel,
            ("@device", device)) as string;
    }

    public async Task<IReadOnlyList<(string Device, long Credits)>> DevicesAsync(CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        return await Query(connection, null, "SELECT device, credits FROM devices ORDER BY device",
            r => (r.GetString(0), r.GetInt64(1)), cancel);
    }

    /// <summary>The ledger in order of acceptance, of one device or of all when null.</summary>
    public async Task<IReadOnlyList<LedgerEntry>> LedgerAsync(string? device, CancellationToken cancel = default)
    {
        await using var connection = await db.OpenAsync(cancel);
        const string columns = "SELECT id, device, amount, balance_after, reason, created_at FROM ledger";
        return await Query(connection, null,
            device is null ? $"{columns} ORDER BY id" : $"{columns} WHERE device = @device ORDER BY id",
            r => new LedgerEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5)),
            cancel, device is null ? [] : [("@device", device)]);
    }

    private static Task<int> AppendLedger(DbConnection connection, DbTransaction tx, string device, long amount,
        long balanceAfter, string reason, long now, CancellationToken cancel) =>
        Execute(connection, tx,
            """
            INSERT INTO ledger (device, amount, balance_after, reason, created_at)
            VALUES (@device, @amount, @balance, @reason, @now)
            """, cancel, ("@device", device), ("@amount", amount), ("@balance", balanceAfter), ("@reason", reason),
            ("@now", now));

    internal static async Task<int> Execute(DbConnection connection, DbTransaction? tx, string sql,
        CancellationToken cancel, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    internal static async Task<object?> Scalar(DbConnection connection, DbTransaction? tx, string sql,
        CancellationToken cancel, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        var value = await command.ExecuteScalarAsync(cancel);
        return value is DBNull ? null : value;
    }

    internal static async Task<List<T>> Query<T>(DbConnection connection, DbTransaction? tx, string sql,
        Func<DbDataReader, T> map, CancellationToken cancel, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancel)) rows.Add(map(reader));
        return rows;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql,
        (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
