namespace Kavro.Server.Storage;

/// <summary>The schema as a list of migrations; a database records how many it has applied.</summary>
internal static class Schema
{
    public static IReadOnlyList<string[]> Migrations(Database db) =>
    [
        [
            """
            CREATE TABLE devices (
                device TEXT PRIMARY KEY,
                credits BIGINT NOT NULL CHECK (credits >= 0),
                app_version TEXT NOT NULL,
                watermark TEXT NULL,
                notification_count INTEGER NOT NULL DEFAULT 0,
                registered_at BIGINT NOT NULL,
                last_seen_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE ledger (
                id {db.IdentityColumn},
                device TEXT NOT NULL REFERENCES devices (device),
                amount BIGINT NOT NULL,
                balance_after BIGINT NOT NULL CHECK (balance_after >= 0),
                reason TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX ledger_device ON ledger (device, id)",
        ],
        [
            // A credit change sent with a request key; outcome and balance are its first reply.
            """
            CREATE TABLE request_keys (
                device TEXT NOT NULL,
                request_key TEXT NOT NULL,
                amount BIGINT NOT NULL,
                outcome TEXT NULL,
                balance BIGINT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (device, request_key))
            """,
        ],
        [
            // House adverts, and the tickets that tie an award to an advert served to a device.
            $"""
            CREATE TABLE adverts (
                id TEXT PRIMARY KEY,
                title TEXT NOT NULL,
                video {db.BytesColumn} NOT NULL,
                added_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE advert_tickets (
                ticket TEXT PRIMARY KEY,
                device TEXT NOT NULL,
                placement TEXT NOT NULL,
                issued_at BIGINT NOT NULL,
                used_at BIGINT NULL)
            """,
        ],
        [
            // The push topic's messages; devices ask for those after the last id they saw.
            $"""
            CREATE TABLE push_messages (
                id {db.IdentityColumn},
                title TEXT NOT NULL,
                type TEXT NOT NULL,
                url TEXT NOT NULL,
                sent_at BIGINT NOT NULL)
            """,
        ],
        [
            // What additions without an advert ticket added in the window that began at unticketed_since.
            "ALTER TABLE devices ADD COLUMN unticketed_since BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE devices ADD COLUMN unticketed_credits BIGINT NOT NULL DEFAULT 0",
            // Content put in once (the house adverts); a name here is never put in again, even once removed.
            "CREATE TABLE seeds (name TEXT PRIMARY KEY, seeded_at BIGINT NOT NULL)",
        ],
        [
            // Values the operator sets for every app: the settings document served beside the API.
            """
            CREATE TABLE remote_settings (
                name TEXT PRIMARY KEY,
                value TEXT NOT NULL,
                updated_at BIGINT NOT NULL)
            """,
        ],
        [
            // The device's secret, sealed under the server's key; NULL until its next "SetUser" issues one.
            $"ALTER TABLE devices ADD COLUMN secret {db.BytesColumn} NULL",
            // Request signatures accepted within the freshness window, so that none is accepted twice.
            "CREATE TABLE request_signatures (mac TEXT PRIMARY KEY, signed_at BIGINT NOT NULL)",
            "CREATE INDEX request_signatures_signed_at ON request_signatures (signed_at)",
            // New devices per client address in the hour that began at window_start.
            "CREATE TABLE address_registrations (address TEXT PRIMARY KEY, window_start BIGINT NOT NULL, registrations INTEGER NOT NULL)",
        ],
        [
            // An advert's own length as ffprobe read it; rows from before are measured at the next start.
            "ALTER TABLE adverts ADD COLUMN length_ms BIGINT NULL",
            // Open tickets only, one per device and placement: a ticket is removed when it is spent,
            // replaced by the next one of its placement or expired. Tickets from before are dropped with
            // the old table (they lived an hour at most).
            "DROP TABLE advert_tickets",
            """
            CREATE TABLE advert_tickets (
                device TEXT NOT NULL,
                placement TEXT NOT NULL,
                ticket TEXT NOT NULL UNIQUE,
                pays BIGINT NOT NULL,
                issued_at BIGINT NOT NULL,
                payable_at BIGINT NOT NULL,
                PRIMARY KEY (device, placement))
            """,
            "CREATE INDEX advert_tickets_issued ON advert_tickets (issued_at)",
            // How many advert awards were paid in the window that began at advert_awards_since.
            "ALTER TABLE devices ADD COLUMN advert_awards BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE devices ADD COLUMN advert_awards_since BIGINT NOT NULL DEFAULT 0",
        ],
        [
            // 1 from a secret's issue until a request signed with it is accepted. Secrets from before count
            // as confirmed: their devices may have signed already.
            "ALTER TABLE devices ADD COLUMN secret_pending INTEGER NOT NULL DEFAULT 0",
        ],
    ];
}
