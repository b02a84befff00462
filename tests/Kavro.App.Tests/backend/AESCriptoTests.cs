/*
 * Checks the encrypted request id against independent implementations: OpensslDecrypt runs the
 * openssl program, and Md5Hex uses the framework's MD5. AESCripto keeps its key and IV in static
 * members, so each test calls InitializeNew with its device before asking for an id or reading
 * mkey. The expected plaintext is the MD5, in lower-case hex, of the Unix time in milliseconds
 * written as text.
 */
using System.Globalization;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Kavro.App.Backend;
using Kavro.Platform.Storage;

namespace Kavro.App.Tests.Backend;

public sealed class AESCriptoTests
{
    private static readonly Settings Shared = Settings.Load(null);

    [Fact]
    public void CurrentRequestId_DecryptedByOpenssl_IsMd5OfThisMillisecond()
    {
        const string device = "device-4711";
        AESCripto.InitializeNew(device, null);

        // The clock is read on both sides of the call, so the id's time must be one of the
        // milliseconds from before to after.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var header = AESCripto.CurrentRequestId(out var unixMs);
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // The key is computed here from the settings, independently of the class under test.
        var key = Encoding.ASCII.GetBytes(Md5Hex(device + Shared.Get("Request.KeySuffix")));
        var iv = Encoding.ASCII.GetBytes(Shared.Get("Request.IV"));
        var plain = OpensslDecrypt(header, key, iv);

        // The 32 hex characters fill two AES blocks, padding adds a third, and the 48 bytes make
        // 64 Base64 characters.
        Assert.Equal(64, header.Length);
        Assert.Matches("^[0-9a-f]{32}$", plain);
        var times = Enumerable.Range(0, (int)(after - before) + 1).Select(i => (before + i).ToString(CultureInfo.InvariantCulture)).ToList();
        Assert.All(times, t => Assert.Equal(13, t.Length));
        Assert.Contains(plain, times.Select(Md5Hex));
        Assert.Equal(Md5Hex(unixMs.ToString(CultureInfo.InvariantCulture)), plain);
    }

    [Theory]
    [InlineData("device-a", 1766421234567L)]
    [InlineData("Ünïcode-device", 1000000000000L)]
    public void RequestId_GivenTime_OpensslRecoversItsMd5AndSameMillisecondRepeats(string device, long unixMs)
    {
        AESCripto.InitializeNew(device, "ignored");

        var header = AESCripto.RequestId(unixMs);

        // Key and IV stay fixed for a device, so the same millisecond must give the same text and
        // the next one a different text.
        Assert.Equal(header, AESCripto.RequestId(unixMs));
        Assert.NotEqual(header, AESCripto.RequestId(unixMs + 1));
        Assert.Equal(Md5Hex(unixMs.ToString(CultureInfo.InvariantCulture)), OpensslDecrypt(header, AESCripto.mkey, AESCripto.miv));
        Assert.Equal(Md5Hex(device + Shared.Get("Request.KeySuffix")), AESCripto.astrPassword);
    }

    [Fact]
    public void Settings_SharedKeyMaterial_HasTheLengthsTheCipherNeeds()
    {
        Assert.Equal(16, AESCripto.miv.Length);
        Assert.Equal(Shared.Get("Request.IV"), AESCripto.astrSalt);
        AESCripto.InitializeNew("any", null);
        // The key is the ASCII form of a 32-digit MD5 hex string, which gives the 32 bytes AES-256
        // takes.
        Assert.Equal(32, AESCripto.mkey.Length);
    }

    private static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private static string OpensslDecrypt(string base64, byte[] key, byte[] iv)
    {
        // -K and -iv take hex, and -A makes openssl read the Base64 as a single line.
        var start = new ProcessStartInfo("openssl",
            ["enc", "-d", "-aes-256-cbc", "-K", Convert.ToHexString(key), "-iv", Convert.ToHexString(iv), "-base64", "-A"])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        using var openssl = Process.Start(start)!;
        openssl.StandardInput.Write(base64 + "\n");
        // Closing the input signals its end; without that openssl would keep waiting and ReadToEnd
        // would not return.
        openssl.StandardInput.Close();
        var output = openssl.StandardOutput.ReadToEnd();
        var errors = openssl.StandardError.ReadToEnd();
        openssl.WaitForExit();
        Assert.True(openssl.ExitCode == 0, errors);
        return output;
    }
}
