/*
 * Checks the request signature against a second implementation: the signed lines are written out
 * by hand and the openssl program, which must be installed, computes their HMAC-SHA256. The
 * signature is the time, a dot and that HMAC in hex, so a change to the order, the escaping or the
 * line breaks makes the test fail.
 */
using System.Diagnostics;
using Kavro.App.Backend;

namespace Kavro.App.Tests.Backend;

public sealed class RequestSignatureTests
{
    private const string Secret = "000819304d06603ce44daf5fc05ed62e689b1ee62bc7f7831c7e8cec6557a7c0";

    [Fact]
    public void Of_AFormWithCharactersThatNeedEscaping_IsTheHmacOpensslComputesOverTheLinesWrittenOutByHand()
    {
        var signature = RequestSignature.Of(Convert.FromHexString(Secret),
        [
            new("device", "dev 1/ü"),
            new("watermark", "100% fun & more\nline=2 it's ~ok"),
            new("type", "SetWatermark"),
        ], 1767312000123, "q+/AbC==");

        // The protocol's lines for this request, escaped by hand: type, device, the fields in body order, the time, the request id as sent.
        const string message =
            "SetWatermark\n" +
            "dev%201%2F%C3%BC\n" +
            "device=dev%201%2F%C3%BC\n" +
            "watermark=100%25%20fun%20%26%20more%0Aline%3D2%20it%27s%20~ok\n" +
            "type=SetWatermark\n" +
            "1767312000123\n" +
            "q+/AbC==";
        Assert.Equal("1767312000123." + OpensslHmac(Secret, message), signature);
    }

    private static string OpensslHmac(string hexKey, string message)
    {
        var start = new ProcessStartInfo("openssl", ["dgst", "-sha256", "-mac", "HMAC", "-macopt", "hexkey:" + hexKey, "-r"])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        using var openssl = Process.Start(start)!;
        openssl.StandardInput.Write(message);
        // Ends the message; openssl waits for more input until then, and the read below would not
        // return.
        openssl.StandardInput.Close();
        var output = openssl.StandardOutput.ReadToEnd();
        var errors = openssl.StandardError.ReadToEnd();
        openssl.WaitForExit();
        Assert.True(openssl.ExitCode == 0, errors);
        // With -r the output is the hex digest, a space and then the input's name, so the first
        // piece is the digest.
        return output.Split(' ')[0].Trim();
    }
}
