/*
 * Builds the settings card from two switch rows and a rating button. SwitchRow makes each row and
 * returns its toggle and icon; Settings stores what _home needs in its fields and then routes
 * changes to _home's methods.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Home;

public sealed partial class HomeSceneBuilder
{
    /// <summary>The settings page: the sound and notification switches and the rating link.</summary>
    private void Settings(Transform page)
    {
        var card = Cards.Card(page, "Settings", new Vector2(0, 60), new Vector2(960, 640));
        Cards.Heading(card, "Settings", 240);
        (_home.soundToggle, _home.soundIcon) = SwitchRow(card, "Sound", "Mute sounds", HomeIcons.Speaker, 110);
        _home.soundToggle.OnValueChanged.AddListener(_ => _home.turnSoundOnOff());
        // Only the toggle is kept; unlike the sound row, the bell icon is not handed to _home.
        _home.notificationToggle = SwitchRow(card, "Notification", "Notifications", HomeIcons.Bell, -40).Toggle;
        // The switch starts on; setting it without notifying keeps the build from running
        // turnNotificationOnOff.
        _home.notificationToggle.SetIsOnWithoutNotify(true);
        _home.notificationToggle.OnValueChanged.AddListener(_ => _home.turnNotificationOnOff());

        var rate = Ui.Button(card, "RateUs", "Rate us", new Vector2(0, -210), new Vector2(560, 130), Palette.Accent, Palette.OnDark, 52);
        Choices.Icon(rate.Transform, Shapes.Star(70), new Vector2(-170, 4), 70, Palette.Yellow);
        rate.OnClick.AddListener(_home.RateUs);
    }

    /// <summary>
    /// The icon, label and switch are children of the row, so y moves all three together.
    /// </summary>
    private static (Toggle Toggle, Image Icon) SwitchRow(Transform card, string name, string label, Sprite icon, float y)
    {
        var row = Ui.Child(card, name + "Row", new Vector2(0, y), new Vector2(860, 120));
        var picture = Choices.Icon(row.Transform, icon, new Vector2(-370, 0), 76, Palette.Accent);
        Ui.Label(row.Transform, "Label", label, new Vector2(-60, 0), new Vector2(500, 70), 48, Palette.Ink, TextAnchor.Left, bold: true);
        return (Ui.Switch(row.Transform, name + "Toggle", new Vector2(340, 0), Palette.Go), picture);
    }
}
