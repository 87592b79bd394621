/*
 * Exercises the editing of a text field from the user's side: focus, caret, selection, clipboard,
 * character limit and content filters. Setup builds a field in a scene and clicks it, so that
 * typed text and keys sent through the host reach it. The tests then compare the field's Value and
 * CaretPosition, or the clipboard text held by the FakePlatform, with the expected ones. Theory
 * rows carry the editing and filter cases.
 */
using Marrowdice.Engine.Platform;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public class InputFieldTests
{
    /// <summary>
    /// The click at the end gives the field the focus; without it the tests' typing would have no
    /// field to go to. A limit of 0 means no limit, as the unlimited rows of ClusterRows show. The
    /// platform is returned because it stands for the clipboard.
    /// </summary>
    private static (TestScene Scene, InputField Field, FakePlatform Platform) Setup(int limit = 0, ContentType type = ContentType.Standard)
    {
        InputField? field = null;
        var platform = new FakePlatform();
        var scene = new TestScene(canvas =>
        {
            var go = canvas.CreateChild("field");
            go.Transform.Size = new(600, 100);
            go.AddComponent<Image>();
            field = go.AddComponent<InputField>();
            field.CharacterLimit = limit;
            field.ContentType = type;
            field.TextComponent = go.CreateChild("text").AddComponent<Text>();
            field.Placeholder = go.CreateChild("placeholder").AddComponent<Text>();
        }, new WorldOptions { Platform = platform });
        scene.Host.Click(field!.GameObject);
        return (scene, field, platform);
    }

    [Fact]
    public void Typing_shows_the_text_and_hides_the_placeholder_and_a_tap_elsewhere_ends_the_edit()
    {
        var (scene, field, _) = Setup();
        using var _ = scene;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        scene.Host.Type("Asha");

        Assert.True(field.IsFocused);
        Assert.Equal("Asha", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.GameObject.ActiveSelf);
        // The field is 100 units high, so a click at height 800 misses it. That click must both
        // take the focus away and report the finished text once.
        scene.Host.Click(new Vector2(0, 800));
        Assert.False(field.IsFocused);
        Assert.Equal(["Asha"], ended);
    }

    // Each row: keys applied after typing "abcd" (caret at the end), and the text that results.
    public static TheoryData<(Key Key, KeyModifiers Mods)[], string> EditRows => new()
    {
        { [(Key.Backspace, KeyModifiers.None)], "abc" },
        { [(Key.Left, KeyModifiers.None), (Key.Left, KeyModifiers.None), (Key.Delete, KeyModifiers.None)], "abd" },
        { [(Key.Home, KeyModifiers.None), (Key.Delete, KeyModifiers.None)], "bcd" },
        { [(Key.Left, KeyModifiers.Shift), (Key.Left, KeyModifiers.Shift), (Key.Backspace, KeyModifiers.None)], "ab" },
        { [(Key.A, KeyModifiers.Control), (Key.Backspace, KeyModifiers.None)], "" },
        { [(Key.Home, KeyModifiers.None), (Key.Backspace, KeyModifiers.None)], "abcd" },
    };

    /// <summary>
    /// In the fourth row, two Shift+Left presses select "cd" and one Backspace removes both, which
    /// leaves "ab". In the last row the caret stands at the start, so Backspace has nothing to
    /// remove.
    /// </summary>
    [Theory, MemberData(nameof(EditRows))]
    public void Keys_edit_around_the_caret_and_the_selection((Key Key, KeyModifiers Mods)[] keys, string expected)
    {
        var (scene, field, _) = Setup();
        using var _ = scene;
        scene.Host.Type("abcd");

        foreach (var (key, mods) in keys) scene.Host.Key(key, mods);

        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void Paste_replaces_the_selection_within_the_limit_and_copy_fills_the_clipboard()
    {
        var (scene, field, platform) = Setup(limit: 6);
        using var _ = scene;
        scene.Host.Type("abc");
        platform.Text = "XYZ123";

        // Selects "c", so the paste keeps "ab" and has room for 6 - 2 = 4 characters: "XYZ1" goes
        // in and "23" is cut off.
        scene.Host.Key(Key.Left, KeyModifiers.Shift);
        scene.Host.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("abXYZ1", field.Value);

        // The clipboard still holds "XYZ123" here, so finding "abXYZ1" in it afterwards proves
        // that the copy wrote to it.
        scene.Host.Key(Key.A, KeyModifiers.Control);
        scene.Host.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("abXYZ1", platform.Text);
    }

    // What a field of each kind keeps of what is typed: content type, typed -> text. Names come in every script, with
    // their vowel signs (the "ा" of "आशा" is a mark, not a letter).
    public static TheoryData<ContentType, string, string> Filters => new()
    {
        { ContentType.IntegerNumber, "12a3.4", "1234" },
        { ContentType.Name, "आशा 2 O'Neil-Ray 李娜 🎲", "आशा  O'Neil-Ray 李娜 " },
    };

    /// <summary>
    /// Dropped characters leave their neighbours as they were: without the "2" the two spaces
    /// around it stand side by side, and the space before the die stays at the end.
    /// </summary>
    [Theory, MemberData(nameof(Filters))]
    public void A_field_drops_what_its_kind_does_not_take(ContentType type, string typed, string expected)
    {
        var (scene, field, _) = Setup(type: type);
        using var _ = scene;

        scene.Host.Type(typed);

        Assert.Equal(expected, field.Value);
    }

    // Editing names in other scripts and emoji, one keystroke at a time as typed: text, keys, limit -> text and caret.
    // "क्षमा" is क, virama, ष (one conjunct) and म with its vowel sign ा; "👍🏽" is a thumb with a skin tone.
    public static TheoryData<string, Key[], int, string, int> ClusterRows => new()
    {
        { "क्षमा", [Key.Left], 0, "क्षमा", 3 },
        { "क्षमा", [Key.Left, Key.Left], 0, "क्षमा", 0 },
        { "क्षमा", [Key.Home, Key.Right], 0, "क्षमा", 3 },
        { "क्षमा", [Key.Backspace], 0, "क्षम", 4 },
        { "क्ष", [Key.Backspace], 0, "क्", 2 },
        { "क्षमा", [Key.Home, Key.Delete], 0, "मा", 0 },
        { "a👍🏽", [Key.Backspace], 0, "a", 1 },
        { "a👍🏽b", [Key.Left, Key.Left], 0, "a👍🏽b", 1 },
        { "ab😀", [], 3, "ab", 2 },
        { "आशा😀", [], 4, "आशा", 3 },
    };

    /// <summary>
    /// Caret and limit count UTF-16 units. "क्षमा" has 5, so Left goes from 5 to 3 and then over
    /// the whole conjunct to 0. Backspace takes just the last sign of a conjunct, while Delete
    /// takes the conjunct whole. An emoji of 2 units after "ab" would make 4, over a limit of 3, so
    /// it is refused whole rather than cut in half.
    /// </summary>
    [Theory, MemberData(nameof(ClusterRows))]
    public void The_caret_and_the_limit_keep_conjuncts_and_emoji_whole(string typed, Key[] keys, int limit, string expected, int caret)
    {
        var (scene, field, _) = Setup(limit);
        using var _ = scene;
        // Typing by rune sends a surrogate pair as one keystroke, but a base letter and its marks,
        // or a thumb and its skin tone, as separate ones. The field itself has to join them.
        foreach (var rune in typed.EnumerateRunes()) scene.Host.Type(rune.ToString());

        foreach (var key in keys) scene.Host.Key(key);

        Assert.Equal(expected, field.Value);
        Assert.Equal(caret, field.CaretPosition);
    }
}
