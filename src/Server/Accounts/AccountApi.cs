/*
 * Maps the HTTP endpoints through which a player signs in and then reads or changes their own
 * profile. A sign-in checks its body and credential, lets Players find or create the account, and
 * answers with a new session token. The client sends that token back as its bearer token: the two
 * update handlers get their player from Member.Of, which relies on MemberFilter having run first,
 * while ReadProfile resolves the token itself.
 */
using System.Globalization;
using Marrowdice.Server.Api;

namespace Marrowdice.Server.Accounts;

/// <summary>Sign-in by device and by verified e-mail, and the player's own profile.</summary>
public static class AccountApi
{
    public const int MaxDeviceIdLength = 128;

    public static void MapAccountApi(this IEndpointRouteBuilder app)
    {
        var auth = Routes.Auth(app);
        auth.MapPost("getdeviceId", SignInByDevice);
        auth.MapPost("sendotptomobile", SignInByEmail);

        Routes.MemberCheckingItsOwnToken(app).MapPost("getprofile", ReadProfile);
        var member = Routes.Member(app);
        member.MapPost("updateprofile", Rename);
        member.MapPost("updateavatar", SetAvatar);
    }

    // As behind the member filter: a token that is not live answers so whatever the body.
    private static async Task<IResult> ReadProfile(HttpRequest request, Profiles profiles, PlayerBlocks blocks)
    {
        var token = MemberFilter.TokenOf(request);
        if (token.Length == 0) return Answer.Message(Answer.InvalidToken);
        var (_, refusal) = await RequestBody.ReadAsync(request);
        var profile = await profiles.ReadAsync(token);
        // No profile means no live session matched, so a second query decides between the blocked
        // answer and the invalid-token one.
        if (profile is null) return Answer.Message(await blocks.RefusalAsync(token));
        return refusal ?? Answer.WithData("user data get successfully", new[] { profile });
    }

    private static async Task<IResult> SignInByDevice(HttpRequest request, Players players)
    {
        var (body, refusal) = await RequestBody.ReadAsync(request, "deviceId");
        if (refusal is not null) return refusal;
        var deviceId = body!.Required("deviceId");
        // The limit is inclusive and counts UTF-16 units: 128 pass, 129 are refused. The
        // identifier is not trimmed, so a stray space would hash to a different account.
        if (deviceId.Length is 0 or > MaxDeviceIdLength || deviceId.Any(char.IsControl))
            return Answer.Message("Device identifier is not valid");
        var signIn = await players.SignInByDeviceAsync(deviceId, request.HttpContext.Connection.RemoteIpAddress);
        return signIn.Token is { } token ? Answer.WithData("user find successfully", token) : Refused(signIn);
    }

    private static async Task<IResult> SignInByEmail(HttpRequest request, Players players, IdTokenVerifier verifier)
    {
        var (body, refusal) = await RequestBody.ReadAsync(request, "mobileNumber");
        if (refusal is not null) return refusal;
        // "mobileNumber" carries the e-mail address here. A missing ID token becomes "", which the
        // verifier turns down like a bad one.
        var identity = await verifier.VerifyAsync(body!["idToken"] ?? "", body.Required("mobileNumber"), request.HttpContext.RequestAborted);
        if (identity is null) return Answer.Message("E-mail sign-in needs a valid ID token for that address");
        // The account is keyed on the token's own e-mail, which Players lower-cases; the name is
        // used only if an account is created.
        var signIn = await players.SignInByEmailAsync(identity.Email, identity.Name, request.HttpContext.Connection.RemoteIpAddress);
        return signIn.Token is { } token ? Answer.WithData("User Login successfully", token) : Refused(signIn);
    }

    /// <summary>
    /// Call this only when the token is null: not blocked then means the network has reached its
    /// cap of new accounts.
    /// </summary>
    private static IResult Refused(SignIn signIn) => signIn.Blocked
        ? Answer.Message(PlayerBlocks.Blocked)
        : Answer.WithStatus("Too many new accounts from this network today; try again tomorrow", StatusCodes.Status429TooManyRequests);

    private static async Task<IResult> Rename(HttpContext http, Profiles profiles)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "firstName");
        if (refusal is not null) return refusal;
        var (name, problem) = NameRule.Check(body!.Required("firstName"));
        // Check sets either the name or the problem, never both. The name it returns is trimmed,
        // so " Ann " is stored as "Ann".
        if (name is null) return Answer.Message(problem!);
        await profiles.RenameAsync(Member.Of(http), name);
        return Answer.Message("User Profile updated successfully");
    }

    private static async Task<IResult> SetAvatar(HttpContext http, Profiles profiles, ServiceSettings settings)
    {
        var (body, refusal) = await RequestBody.ReadAsync(http.Request, "avatar");
        if (refusal is not null) return refusal;
        // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail to parse, as does an
        // overflow, and no lower bound is needed. With a count of 5, "4" passes and "5" is
        // refused.
        if (!int.TryParse(body!.Required("avatar"), NumberStyles.None, CultureInfo.InvariantCulture, out var avatar) || avatar >= settings.AvatarCount)
            return Answer.Message($"Avatar must be a number from 0 to {settings.AvatarCount - 1}");
        await profiles.SetAvatarAsync(Member.Of(http), avatar);
        return Answer.Message("avatar updated successfully");
    }
}
