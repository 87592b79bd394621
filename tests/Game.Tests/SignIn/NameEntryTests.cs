/*
 * Drives the name entry on "LoginScene" with simulated typing, clicks and keys, and checks when a
 * name can be confirmed and what confirming it does. Open brings up the screen and hands back the
 * game with its field and button; the calling test disposes the game. The tests run a host frame
 * after input before they assert on its effect.
 */
namespace Marrowdice.Game.Tests.SignIn;

public class NameEntryTests
{
    /// <summary>
    /// "welcome" 1 with no token, link or name is the state in which the start-up stays on this
    /// screen instead of routing on.
    /// </summary>
    private static (SignInGame Game, InputField Field, Button Button) Open()
    {
        var game = new SignInGame(returning: true);
        game.Start("LoginScene");
        return (game, game.Find<InputField>("NameField"), game.Find<Button>("EnterName"));
    }

    [Fact]
    public void The_button_is_usable_exactly_while_the_name_is_not_empty()
    {
        var (game, field, button) = Open();
        using var _ = game;

        Assert.True(field.IsFocused, "the caret shows in the field from the start");
        Assert.False(button.Interactable);
        game.Game.Host.Type(" ");
        game.Game.Host.Frame();
        Assert.True(button.Interactable, "a name of one blank is accepted");
        game.Game.Host.Key(Key.Backspace);
        game.Game.Host.Frame();
        Assert.False(button.Interactable);
        // A click on the disabled button must neither change the scene nor store a name.
        game.Game.Host.Click(button.GameObject);
        game.Game.Host.Frame();
        Assert.Equal(["LoginScene"], game.Route);
        Assert.False(PlayerPrefs.HasKey("name"));
    }

    [Fact]
    public void A_confirmed_name_is_stored_and_the_offline_home_opens()
    {
        var (game, _, button) = Open();
        using var __ = game;

        game.Game.Host.Type("Asha K");
        game.Game.Host.Frame();
        game.Game.Host.Click(button.GameObject);
        game.Game.Host.Frame();

        Assert.Equal("Asha K", PlayerPrefs.GetString("name"));
        Assert.Equal([Marrowdice.Game.Art.SoundClips.Click.Name], game.Game.Audio.Played);
        // The offline home sends a nameless player back to "LoginScene", so this route also
        // depends on the name being stored.
        Assert.Equal(["LoginScene", "home"], game.Route);
    }

    [Fact]
    public void Enter_in_the_field_confirms_the_name_as_the_button_does_and_does_nothing_while_it_is_empty()
    {
        var (game, _, _) = Open();
        using var __ = game;

        game.Game.Host.Key(Key.Enter);
        game.Game.Host.Frame();
        Assert.Equal(["LoginScene"], game.Route);
        // Clicking the field first makes the text reach it, whatever the Enter on the empty field
        // did to the focus.
        game.Game.Host.Click(game.Find<InputField>("NameField").GameObject);
        game.Game.Host.Type("Asha");
        game.Game.Host.Frame();
        game.Game.Host.Key(Key.Enter);
        game.Game.Host.Frame();

        Assert.Equal("Asha", PlayerPrefs.GetString("name"));
        Assert.Equal(["LoginScene", "home"], game.Route);
    }
}
