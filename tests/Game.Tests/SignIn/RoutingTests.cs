/*
 * Covers where the start-up screens lead and what they leave in the stored settings, the log and
 * the platform. A test prepares settings, platform facts and server answers on a SignInGame, opens
 * a screen, runs a few frames and compares the recorded route with the expected one. Preparation
 * comes before Start because the screens act on the settings as they open. PlayerPrefs and
 * game.Game.Prefs reach the same stored values, so the tests use either.
 */
using Marrowdice.Engine.Logging;

namespace Marrowdice.Game.Tests.SignIn;

public class RoutingTests
{
    /// <summary>Stored settings and platform facts before a screen opens, and where the start-up leads.</summary>
    public sealed record Case(string Scene, string Token, int Welcome, string Name, string Link, bool Companion, bool SignInSucceeds,
        string[] Route, string TokenAfter, int DeviceSignIns, string? Opened = null);

    // The start-up routing, screen by screen: the token first, then "welcome", then link, companion app and name.
    public static TheoryData<Case> Cases => new()
    {
        new("Login_Scene", "tok-S", 0, "", "", false, true, ["Login_Scene", "Ludo_Home_Scene"], "tok-S", 0),
        new("Login_Scene", "tok-S", 1, "", "", false, true, ["Login_Scene", "Ludo_Home_Scene"], "tok-S", 0),
        new("Login_Scene", "", 0, "", "", false, true, ["Login_Scene", "Ludo_Home_Scene"], "tok-D-1", 1),
        new("Login_Scene", "", 0, "Asha", "", false, false, ["Login_Scene"], "", 1),
        new("Login_Scene", "", 1, "", "", false, true, ["Login_Scene"], "", 0),
        new("LoginScene", "tok-S", 0, "Asha", "", false, true, ["LoginScene"], "", 0),
        new("LoginScene", "tok-S", 0, "", "brindlepay://brindlelink?tok-L", false, true, ["LoginScene", "Login_Scene", "Ludo_Home_Scene"], "tok-L", 0),
        new("LoginScene", "tok-S", 1, "", "brindlepay://brindlelink?tok-L", true, true, ["LoginScene", "Login_Scene", "Ludo_Home_Scene"], "tok-S", 0),
        new("LoginScene", "", 1, "Asha", "brindlepay://brindlelink?tok-L", true, true, ["LoginScene", "Login_Scene", "Ludo_Home_Scene"], "tok-L", 0),
        new("LoginScene", "", 1, "Asha", "brindlepay://brindlelink?", true, true, ["LoginScene"], "", 0),
        new("LoginScene", "", 1, "Asha", "", true, true, ["LoginScene"], "", 0, "brindlepay://brindlelink?"),
        new("LoginScene", "", 1, "Asha", "", false, true, ["LoginScene", "home"], "", 0),
        new("LoginScene", "", 1, "", "", false, true, ["LoginScene"], "", 0),
        new("LoginScene", "", 0, "", "", true, true, ["LoginScene"], "", 0, "brindlepay://brindlelink?"),
    };

    /// <summary>
    /// Two rows differ chiefly in "welcome": with tok-S stored and a link carrying tok-L, welcome 0
    /// ends with tok-L because the name entry deletes the stored token first, while welcome 1 ends
    /// with tok-S because the stored token comes before the link.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_start_up_screens_route_by_the_stored_settings(Case c)
    {
        // The two answers differ just in the capital U and both carry a token, so the failing row
        // also proves that the message is matched by exact case.
        using var game = new SignInGame(deviceSignInAnswer: c.SignInSucceeds
            ? """{"message":"user find successfully","data":"tok-D-1"}"""
            : """{"message":"User find successfully","data":"tok-D-1"}""");
        var prefs = game.Game.Prefs;
        // Empty values are left unset, so the screen meets a missing key as on a new device.
        if (c.Token.Length > 0) prefs.SetString("token", c.Token);
        prefs.SetInt("welcome", c.Welcome);
        if (c.Name.Length > 0) prefs.SetString("name", c.Name);
        game.Game.Platform.LaunchUrl = c.Link;
        if (c.Companion) game.Game.Platform.InstalledApps.Add("com.quillfen.partner");

        game.Start(c.Scene);

        Assert.Equal(c.Route, game.Route);
        Assert.Equal(c.TokenAfter, prefs.GetString("token"));
        Assert.Equal(c.DeviceSignIns, game.Server.Requests.Count(r => r.Path == "/api/v1/auth/getdeviceId"));
        // A null Opened means that no address may have been handed to the platform.
        Assert.Equal(c.Opened is null ? [] : [c.Opened], game.Game.Platform.Opened);
        // The line is logged per attempt, not per success: the row with the failing answer expects
        // it once as well.
        Assert.Equal(c.DeviceSignIns, game.Game.Log.At(LogLevel.Information).Count(m => m == "welcome hua"));
        // Stored, linked and answered tokens in the rows all begin with "tok-", so this one check
        // covers the three sources.
        Assert.DoesNotContain(game.Game.Log.Messages, m => m.Contains("tok-"));
        Assert.Null(game.Game.Host.Find("LoadingOverlay"));
    }

    [Fact]
    public void The_device_sign_in_sends_the_device_identifier_and_logs_its_body_with_the_identifier_masked()
    {
        using var game = new SignInGame();
        game.Game.Platform.DeviceId = "dev-42";

        // With no frames run, the request is still pending and the loading overlay can be seen;
        // the single frame below completes the sign-in and removes it.
        game.Start("Login_Scene", frames: 0);

        Assert.NotNull(game.Game.Host.Find("LoadingOverlay"));
        game.Game.Host.Frame();
        var request = Assert.Single(game.Server.Requests);
        Assert.Equal(("/api/v1/auth/getdeviceId", """{"deviceId":"dev-42"}"""), (request.Path, request.Body));
        // No token is stored yet, so the request must go out without a bearer header.
        Assert.Null(request.Header("Authorization"));
        // The identifier is exchanged for a session token: the log keeps it hidden.
        Assert.Equal(["welcome hua", """Api Hit {"deviceId":"********"}""", "User find successfully"],
            game.Game.Log.Messages);
        Assert.Null(game.Game.Host.Find("LoadingOverlay"));
    }

    // Each row: whether this device has its identifier when the sign-in screen opens after a log-out.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_log_out_the_guest_account_is_offered_exactly_when_the_device_has_one(bool hasIdentifier)
    {
        using var game = new SignInGame(returning: true);
        game.Game.Platform.HasIdentifier = hasIdentifier;

        game.Start("Login_Scene");

        Assert.Equal(hasIdentifier, game.Game.Host.Find("ContinueAsGuest") is not null);
        // With "welcome" at 1 the screen waits for the player, so opening it sends nothing even
        // when the device has an identifier.
        Assert.Empty(game.Server.Requests);
    }

    [Fact]
    public void Continue_as_guest_signs_in_by_device_again_to_the_same_account()
    {
        using var game = new SignInGame(returning: true);
        game.Game.Platform.HasIdentifier = true;
        game.Game.Platform.DeviceId = "dev-42";
        game.Start("Login_Scene");

        // The click is what starts the sign-in here; the frames after it let the answer arrive and
        // the home load.
        game.Game.Host.Click(game.Game.Host.Find("ContinueAsGuest")!);
        game.Game.Host.Frames(4);

        var request = Assert.Single(game.Server.Requests, r => r.Path == "/api/v1/auth/getdeviceId");
        Assert.Equal("""{"deviceId":"dev-42"}""", request.Body);
        Assert.Equal("tok-D-1", PlayerPrefs.GetString("token"));
        Assert.Equal(["Login_Scene", "Ludo_Home_Scene"], game.Route);
    }

    // Each row: the token in a successful device sign-in answer, and whether it is stored (it goes into a header).
    public static TheoryData<string, bool> AnswerTokens => new()
    {
        { "tok-D-1", true },
        { "eyJhbGciOi.J9-_~+/x==", true },
        { "", false },
        { "tok-D-1\r\nX-Injected: yes", false },
        { "tok D 1", false },
        { "tök-D-1", false },
        { new string('t', 4097), false },
    };

    [Theory]
    [MemberData(nameof(AnswerTokens))]
    public void A_sign_in_answer_is_taken_only_with_a_token_of_the_token_alphabet(string token, bool stored)
    {
        // Building the JSON through JsonObject escapes line breaks and other special characters,
        // so the answer stays valid JSON and the token itself is what gets refused.
        var answer = new System.Text.Json.Nodes.JsonObject { ["message"] = "user find successfully", ["data"] = token }.ToJsonString();
        using var game = new SignInGame(deviceSignInAnswer: answer);

        game.Start("Login_Scene");

        Assert.Equal(stored ? token : "", PlayerPrefs.GetString("token"));
        Assert.Equal(stored ? ["Login_Scene", "Ludo_Home_Scene"] : ["Login_Scene"], game.Route);
        Assert.Equal(!stored, game.Game.Log.At(LogLevel.Warning).Any(m => m.Contains("sign-in answer is refused")));
        // An empty token is skipped because every string contains the empty string, which would
        // make the check fail on any message.
        if (token.Length > 0) Assert.DoesNotContain(game.Game.Log.Messages, m => m.Contains(token));
    }

    [Fact]
    public void Without_a_backend_the_device_sign_in_fails_quietly_and_the_buttons_stay()
    {
        // A plain GameHost has no loopback server behind it, and "welcome" is left unset so that
        // the screen tries the device sign-in by itself.
        using var game = new GameHost(extraScenes: StubScenes.Add);
        game.Open("Login_Scene");
        game.Host.Frames(3);

        Assert.Equal("Login_Scene", SceneManager.ActiveSceneName);
        Assert.Null(game.Host.Find("LoadingOverlay"));
        Assert.NotNull(game.Host.Find("PlayOffline"));
        Assert.Equal("", PlayerPrefs.GetString("token"));
    }

    [Fact]
    public void The_sign_in_screen_buttons_open_the_terms_page_and_offline_play()
    {
        using var game = new SignInGame(returning: true);
        game.Start("Login_Scene");

        // Both clicks fit in one visit because the terms page opens through the platform and
        // leaves the scene in place, while offline play loads another scene.
        game.Game.Host.Click(game.Game.Host.Find("Terms")!);
        game.Game.Host.Click(game.Game.Host.Find("PlayOffline")!);
        game.Game.Host.Frame();

        Assert.Equal([GameSettings.Defaults[GameSettings.TermsPage]!], game.Game.Platform.Opened);
        // The offline home sends a player without a stored name on to the name entry.
        Assert.Equal(["Login_Scene", "home", "LoginScene"], game.Route);
    }

    // Each row: what "LoginScene" keeps of a full set of stored settings, by "welcome" before it opens; the device's
    // own switches stay either way.
    [Theory]
    [InlineData(0, new[] { "sound", "vibration" })]
    [InlineData(1, new[] { "avatar", "name", "sound", "vibration", "welcome" })]
    public void The_name_entry_deletes_every_account_setting_while_welcome_is_0(int welcome, string[] kept)
    {
        using var game = new SignInGame();
        var prefs = game.Game.Prefs;
        prefs.SetString("name", "Asha");
        prefs.SetInt("avatar", 3);
        prefs.SetInt("sound", 1);
        prefs.SetInt("vibration", 1);
        prefs.SetInt("welcome", welcome);
        // With a name stored and "welcome" at 1, the installed app keeps the player on the name
        // entry; without it the route would go on to "home", as in Cases.
        game.Game.Platform.InstalledApps.Add("com.quillfen.partner");

        // No frames are run, so the deletion has to happen while the scene opens.
        game.Start("LoginScene", frames: 0);

        string[] all = ["avatar", "name", "sound", "token", "vibration", "welcome"];
        // The names are listed alphabetically because the comparison is by order, and the kept
        // lists in the rows follow the same order.
        Assert.Equal(kept, all.Where(prefs.HasKey));
        // For welcome 0 the key itself is deleted, and reading the missing key still gives 0.
        Assert.Equal(welcome, prefs.GetInt("welcome"));
    }
}
