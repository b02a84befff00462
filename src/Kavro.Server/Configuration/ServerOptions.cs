using System.Globalization;
using System.Text;

namespace Kavro.Server.Configuration;

/// <summary>The server's rules and key material, read once from the settings.</summary>
public sealed record ServerOptions
{
    public required string KeySuffix { get; init; }
    public required byte[] IV { get; init; }
    public int Port { get; init; } = 5088;
    public int StartingCredits { get; init; } = 20;
    public int MaxCreditChange { get; init; } = 1000;
    /// <summary>No balance grows past this, so sums stay far from the 64-bit limit.</summary>
    public int MaxBalance { get; init; } = 1_000_000_000;
    public int FreshnessSeconds { get; init; } = 600;
    public int WatermarkMaxLength { get; init; } = 40;
    /// <summary>
    /// What additions without an advert ticket (older clients' awards) may add per device in an hour
    /// from the first of them; 0 refuses them all.
    /// </summary>
    public int UnticketedCreditsPerHour { get; init; } = 15;
    /// <summary>How many new devices one client address may register in an hour from the first of them.</summary>
    public int RegistrationsPerAddressPerHour { get; init; } = 20;
    /// <summary>
    /// The 32-byte key that seals the devices' secrets in the database; null means the key file beside an
    /// SQLite database. Every server instance on one database needs the same key.
    /// </summary>
    public byte[]? DeviceSecretKey { get; init; }
    /// <summary>How many advert awards a device is paid in an hour from the first of them; 0 pays none.</summary>
    public int AdvertAwardsPerHour { get; init; } = 12;
    /// <summary>How many advert videos are sent at once; a download beyond them is told to come back later.</summary>
    public int AdvertDownloads { get; init; } = 16;
    /// <summary>The shipped house adverts a fresh database is given once; null for none.</summary>
    public string? HouseAdvertsFolder { get; init; }
    /// <summary>Newest application version announced at registration, a decimal number.</summary>
    public decimal LatestVersion { get; init; } = 1.5m;
    /// <summary>"true" makes the announced update compulsory.</summary>
    public string ForceUpdate { get; init; } = "false";

    public static ServerOptions From(ServerSettings settings)
    {
        var iv = settings.Require("Request.IV");
        if (iv.Length != 16 || !Ascii.IsValid(iv))
            throw new SettingsException("setting \"Request.IV\" must be 16 ASCII characters");
        if (!decimal.TryParse(settings.Get("Server.LatestVersion", "1.5"), NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out var version))
            throw new SettingsException("setting \"Server.LatestVersion\" must be a decimal number such as 1.5");
        var startingCredits = settings.GetInt("Server.StartingCredits", 20, 0, 1_000_000);
        var maxBalance = settings.GetInt("Server.MaxBalance", 1_000_000_000, 1, 2_000_000_000);
        if (maxBalance < startingCredits)
            throw new SettingsException("setting \"Server.MaxBalance\" must not be below \"Server.StartingCredits\"");
        return new ServerOptions
        {
            KeySuffix = settings.Require("Request.KeySuffix"),
            IV = Encoding.ASCII.GetBytes(iv),
            Port = settings.GetInt("Server.Port", 5088, 0, 65535),
            StartingCredits = startingCredits,
            MaxCreditChange = settings.GetInt("Server.MaxCreditChange", 1000, 1, 1_000_000),
            MaxBalance = maxBalance,
            FreshnessSeconds = settings.GetInt("Server.RequestFreshnessSeconds", 600, 1, 3600),
            WatermarkMaxLength = settings.GetInt("Server.WatermarkMaxLength", 40, 0, 10_000),
            // Relative to the program's folder; an empty value ships no adverts.
            HouseAdvertsFolder = settings.Find("Adverts.HouseFolder") is { } folder
                ? folder.Length == 0 ? null : Path.Combine(AppContext.BaseDirectory, folder)
                : Path.Combine(AppContext.BaseDirectory, "adverts"),
            UnticketedCreditsPerHour = settings.GetInt("Server.UnticketedCreditsPerHour", 15, 0, 1_000_000),
            RegistrationsPerAddressPerHour = settings.GetInt("Server.RegistrationsPerAddressPerHour", 20, 1, 1_000_000),
            DeviceSecretKey = settings.Find("Server.DeviceSecretKey") is { Length: > 0 } key ? ParseKey(key, "setting \"Server.DeviceSecretKey\"") : null,
            AdvertAwardsPerHour = settings.GetInt("Server.AdvertAwardsPerHour", 12, 0, 1_000_000),
            AdvertDownloads = settings.GetInt("Server.AdvertDownloads", 16, 1, 10_000),
            LatestVersion = version,
            ForceUpdate = settings.Get("Server.ForceUpdate", "false"),
        };
    }

    /// <summary>A device secret key written as 64 hexadecimal digits; <paramref name="source"/> names where it came from.</summary>
    public static byte[] ParseKey(string hex, string source) =>
        hex.Length == 64 && hex.All(char.IsAsciiHexDigit)
            ? Convert.FromHexString(hex)
            : throw new SettingsException($"{source} must be 64 hexadecimal digits (a 256-bit key)");
}
