using OtpNet;
using QRCoder;

namespace Marrowdice.Server.OperatorConsole;

/// <summary>Time-based one-time codes (six digits, 30-second steps): the secret, its QR code for an authenticator app, and the check.</summary>
public static class OneTimeCode
{
    public static string NewSecret() => Base32Encoding.ToString(KeyGeneration.GenerateRandomKey(20));

    /// <summary>The secret as an authenticator app reads it from a QR code: a PNG, as a data address for an image.</summary>
    public static string QrCodeDataAddress(string operatorName, string secret)
    {
        var uri = $"otpauth://totp/Marrowdice:{Uri.EscapeDataString(operatorName)}?secret={secret}&issuer=Marrowdice&digits=6&period=30";
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(uri, QRCodeGenerator.ECCLevel.M);
        return "data:image/png;base64," + Convert.ToBase64String(new PngByteQRCode(data).GetGraphic(5));
    }

    /// <summary>
    /// The time step a code matches at <paramref name="now"/> (one step of clock drift either way), or none. A step at or
    /// before <paramref name="lastUsedStep"/> does not count: a code seen once cannot be used again.
    /// </summary>
    public static long? Check(string secret, string code, DateTimeOffset now, long lastUsedStep)
    {
        code = code.Trim().Replace(" ", "");
        if (code.Length != 6 || !code.All(char.IsAsciiDigit)) return null;
        var totp = new Totp(Base32Encoding.ToBytes(secret));
        if (!totp.VerifyTotp(now.UtcDateTime, code, out var step, VerificationWindow.RfcSpecifiedNetworkDelay)) return null;
        return step > lastUsedStep ? step : null;
    }
}
