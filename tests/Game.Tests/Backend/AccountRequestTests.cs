using Marrowdice.Engine.Logging;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Tests.Backend;

public class AccountRequestTests
{
    private const string Profile = "/api/v1/member/getprofile";

    private static string Element(string name = "Asha", string avatar = "2", string balance = "250") =>
        $$"""{"firstName":"{{name}}","mobileNumber":"asha@example.com","avatar":{{avatar}},"uId":"U-7","balance":{{balance}},"totalwinning":"1200","totalgame":9,"winMatch":"4"}""";

    private static string ProfileAnswer(string data) => $$"""{"message":"user data get successfully","data":{{data}}}""";

    // Each row: the "data" of a profile answer; the name, avatar and balance after it (none: record unchanged, error
    // logged); whether the online home was asked to refresh.
    public static TheoryData<string, (string Name, int Avatar, int Balance)?, bool> Profiles => new()
    {
        { $"[{Element()}]", ("Asha", 2, 250), true },
        { $"[{Element(balance: "\"250\"")}]", ("Asha", 2, 250), true },
        { $"[{Element(avatar: "\"5\"", balance: "-3")}]", ("Asha", 5, -3), true },
        { $"[{Element()},{Element("Ravi", "6", "10")}]", ("Ravi", 6, 10), true },
        { "[]", ("", 0, 0), true },
        { $"[{Element(balance: "250.5")}]", null, false },
        { $"[{Element(balance: "\"250.5\"")}]", null, false },
        { $"[{Element(balance: "\"lots\"")}]", null, false },
        { $"[{Element(balance: "99999999999")}]", null, false },
        { $"[{Element(avatar: "null")}]", null, false },
        { $"[{Element("Ravi", "6", "10")},{Element(balance: "1.5")}]", null, false },
        { Element(), null, false },
        { "\"none\"", null, false },
        { "[7]", null, false },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void A_profile_answer_fills_the_record_from_its_last_element_or_changes_nothing(string data,
        (string Name, int Avatar, int Balance)? expected, bool refreshed)
    {
        using var server = new LoopbackBackend().Answer(Profile, ProfileAnswer(data));
        using var probe = new BackendProbe(server);
        var record = probe.Api.playerInfo;

        probe.Run(probe.Api.getProfile());

        var (name, avatar, balance) = expected ?? ("", 0, 0);
        Assert.Equal((name, avatar, balance), (record.firstName, record.avatar, record.balance));
        var filled = expected is not null && data != "[]";
        Assert.Equal(filled ? ("asha@example.com", "U-7", 1200, 9, 4) : ("", "", 0, 0, 0),
            (record.mobileNumber, record.uId, record.totalWinning, record.totalGame, record.totalwinMatches));
        Assert.Equal(refreshed ? 1 : 0, probe.Screen.Refreshes);
        Assert.Equal(expected is null, probe.Game.Log.At(LogLevel.Error).Count > 0);
        Assert.False(probe.LoadingShown);
    }

    [Fact]
    public void The_referral_code_of_a_profile_reaches_the_record_and_an_answer_without_one_keeps_it()
    {
        var withCode = Element().Replace("\"uId\"", "\"referredCode\":\"ASHB7Q\",\"uId\"");
        using var server = new LoopbackBackend().Answer(Profile, ProfileAnswer($"[{withCode}]"));
        using var probe = new BackendProbe(server);

        probe.Run(probe.Api.getProfile());
        Assert.Equal("ASHB7Q", probe.Api.playerInfo.referredCode);

        server.Answer(Profile, ProfileAnswer($"[{Element("Ravi")}]"));
        probe.Run(probe.Api.getProfile());
        Assert.Equal(("Ravi", "ASHB7Q"), (probe.Api.playerInfo.firstName, probe.Api.playerInfo.referredCode));
    }

    [Fact]
    public void A_failed_profile_read_changes_nothing_and_refreshes_nothing()
    {
        using var server = new LoopbackBackend().Answer(Profile, $$"""{"message":"User data get successfully","data":[{{Element()}}]}""");
        using var probe = new BackendProbe(server);

        probe.Run(probe.Api.getProfile());

        Assert.Equal("", probe.Api.playerInfo.firstName);
        Assert.Equal(0, probe.Screen.Refreshes);
        Assert.Contains("Else mai chla gya", probe.Game.Log.Messages);
        Assert.False(probe.LoadingShown);
    }

    [Fact]
    public void A_new_name_is_kept_at_once_and_the_editor_closes_before_the_profile_comes_back()
    {
        using var server = new LoopbackBackend()
            .Answer("/api/v1/member/updateprofile", """{"message":"User Profile updated successfully"}""")
            .Answer(Profile, ProfileAnswer($"[{Element("Asha K")}]"));
        using var probe = new BackendProbe(server);
        var (editor, volume) = (new GameObject("Editor"), new GameObject("Volume"));

        probe.Run(probe.Api.updateProfile("Asha  ", editor, volume));

        Assert.Equal("Asha  ", probe.Api.playerInfo.firstName);
        Assert.False(editor.ActiveSelf || volume.ActiveSelf);
        Assert.Equal("""{"firstName":"Asha  "}""", server.Requests[0].Body);
        Assert.Contains("""{"firstName":"Asha  "}""", probe.Game.Log.Messages);
        probe.Game.Host.Frame();
        Assert.Equal([("/api/v1/member/updateprofile"), Profile], server.Requests.Select(r => r.Path));
        Assert.Equal("Asha K", probe.Api.playerInfo.firstName);
        Assert.False(probe.LoadingShown);
    }

    [Fact]
    public void A_refused_name_leaves_the_editor_open_and_the_name_as_it_was()
    {
        using var server = new LoopbackBackend().Answer("/api/v1/member/updateprofile", """{"message":"name taken"}""");
        using var probe = new BackendProbe(server);
        var editor = new GameObject("Editor");

        probe.Run(probe.Api.updateProfile("Ravi", editor, null));
        probe.Game.Host.Frame();

        Assert.Equal("", probe.Api.playerInfo.firstName);
        Assert.True(editor.ActiveSelf);
        Assert.Single(server.Requests);
        Assert.Contains("Else mai chla gya", probe.Game.Log.Messages);
        Assert.False(probe.LoadingShown);
    }

    [Fact]
    public void A_new_avatar_shows_in_the_record_only_with_the_next_profile_answer()
    {
        using var server = new LoopbackBackend()
            .Answer("/api/v1/member/updateavatar", """{"message":"avatar updated successfully"}""")
            .Answer(Profile, ProfileAnswer($"[{Element(avatar: "3")}]"));
        using var probe = new BackendProbe(server);

        probe.Run(probe.Api.updateAvatar(3));

        Assert.Equal("""{"avatar":"3"}""", server.Requests[0].Body);
        Assert.Contains("""{"avatar":"3"}""", probe.Game.Log.Messages);
        Assert.Equal(0, probe.Api.playerInfo.avatar);
        probe.Game.Host.Frame();
        Assert.Equal(3, probe.Api.playerInfo.avatar);
        Assert.Equal(1, probe.Screen.Refreshes);
        Assert.False(probe.LoadingShown);
    }

    // Each row: the e-mail sign-in's answer; the token stored after it (empty: none); the log line it writes.
    public static TheoryData<string, string, string> EmailSignIns => new()
    {
        { """{"message":"User Login successfully","data":"tok-E-91"}""", "tok-E-91", "email login" },
        { """{"message":"user login successfully","data":"tok-E-91"}""", "", "else mai chla gya" },
        { """{"message":"Wrong mail"}""", "", "else mai chla gya" },
    };

    [Theory]
    [MemberData(nameof(EmailSignIns))]
    public void The_e_mail_sign_in_stores_the_token_and_opens_the_online_home_only_on_success(string answer, string token, string logLine)
    {
        using var server = new LoopbackBackend().Answer("/api/v1/auth/sendotptomobile", answer);
        using var probe = new BackendProbe(server);

        probe.Run(probe.Api.emailLoginApi("asha@example.com", "id-token-7"));

        var seen = Assert.Single(server.Requests);
        Assert.Equal("""{"mobileNumber":"asha@example.com","idToken":"id-token-7"}""", seen.Body);
        Assert.Null(seen.Header("Authorization"));
        Assert.Equal(token, PlayerPrefs.GetString("token"));
        Assert.Equal(token.Length > 0 ? "Ludo_Home_Scene" : "Probe", SceneManager.ActiveSceneName);
        Assert.Contains(logLine, probe.Game.Log.Messages);
        Assert.DoesNotContain(probe.Game.Log.Messages, line => line.Contains("asha@example.com") || line.Contains("tok-E-91") || line.Contains("id-token-7"));
        Assert.False(probe.LoadingShown);
    }
}
