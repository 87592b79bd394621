using Marrowdice.Engine.Storage;
using Marrowdice.Game.Tests.OnlineHome;
using Marrowdice.Game.Tests.SignIn;

namespace Marrowdice.Game.Tests;

public class DeviceSettingsTests
{
    // Each row: a way the account's settings are forgotten, and the "welcome" it leaves (0: none stored).
    public static TheoryData<string, int> Forgetting => new() { { "log-out", 1 }, { "expired token", 1 }, { "name entry", 0 } };

    [Theory, MemberData(nameof(Forgetting))]
    public void Forgetting_the_account_keeps_the_devices_own_settings(string way, int welcome)
    {
        var device = new Dictionary<string, int> { ["sound"] = 1, ["vibration"] = 1, ["seats"] = 3, ["mode"] = 1, ["marks"] = 1, ["level"] = 1, ["gameSpeed"] = 2 };
        void Store(MemoryPrefs prefs)
        {
            prefs.SetString("name", "Asha");
            prefs.SetString("diceCounts", "3,1,4,1,5,9");
            prefs.SetString("cashDiceCounts", "2,7,1,8,2,8");
            prefs.SetInt("avatar", 4);
            foreach (var (key, value) in device) prefs.SetInt(key, value);
        }

        MemoryPrefs prefs;
        IDisposable game;
        switch (way)
        {
            case "name entry":
                var signIn = new SignInGame();
                game = signIn;
                prefs = signIn.Game.Prefs;
                Store(prefs);
                prefs.SetString("token", "tok-old");
                signIn.Start("LoginScene", frames: 0);
                break;
            default:
                var home = new OnlineHome.OnlineHome(uiInfo: way == "expired token" ? """{"message":"invalid/expired token"}""" : null,
                    before: g => Store(g.Prefs));
                game = home;
                prefs = home.Game.Prefs;
                if (way == "log-out") home.Home.LogOut();
                home.Host.Frames(2);
                break;
        }
        using (game)
        {
            Assert.Equal(device, device.Keys.Where(prefs.HasKey).ToDictionary(k => k, k => prefs.GetInt(k)));
            Assert.Equal([], new[] { "token", "name", "avatar", "cashDiceCounts" }.Where(prefs.HasKey));
            Assert.Equal("3,1,4,1,5,9", prefs.GetString("diceCounts"));
            Assert.Equal(welcome, prefs.GetInt("welcome"));
            Assert.Equal(welcome == 1, prefs.HasKey("welcome"));
        }
    }
}
