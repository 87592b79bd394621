using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>Builds a dice: its panel, its face with the rolling animation, and the cash match's hint.</summary>
internal static class DiceBuilder
{
    // The grey of a dice that may not be tapped now, where computer seats play.
    private static readonly Color Untappable = new(0.82f, 0.82f, 0.86f, 1f);

    /// <summary>The offline matches' one dice, shared by every seat; only a local match's never greys.</summary>
    public static RollingDice Shared(Transform holder, Vector3 position, bool computer)
    {
        var dice = Build(holder, "Dice", new Vector2(position.X, position.Y), DiceArt.Panel(Palette.Yellow), Palette.Yellow,
            computer ? Untappable : Color.White);
        BindTaps(dice);
        dice.numberedSpriteHolder!.GetComponent<Button>()!.Interactable = !computer;
        return dice;
    }

    /// <summary>
    /// A cash match's dice of one seat, idle until its seat comes on turn; it steps forward then and back after.
    /// Only the person's dice answers taps: a computer seat's dice looks tappable on its turn but rolls by itself.
    /// </summary>
    public static RollingDice OfSeat(Transform holder, int seat, Vector2 position, Color paint, bool person)
    {
        var dice = Build(holder, $"Dice {seat}", position, DiceArt.Panel(Palette.Disabled), paint, Untappable);
        dice.numberedSpriteHolder!.GameObject.SetActive(false);
        if (person)
        {
            BindTaps(dice);
            return dice;
        }
        AddShow(dice.GameObject, go => go.Transform.LocalScale = new Vector3(0.84f), go => go.Transform.TweenScale(1, 0.25f).SetEase(Ease.OutBack));
        var face = dice.numberedSpriteHolder;
        AddShow(face.GameObject, _ => face.Color = Color.White.WithAlpha(0.45f), _ => face.TweenColor(Color.White, 0.25f));
        return dice;
    }

    private static RollingDice Build(Transform holder, string name, Vector2 position, Sprite background, Color paint, Color disabledTint)
    {
        var panel = Ui.Picture(holder, name, background, position, new Vector2(150));
        var button = panel.GameObject.AddComponent<Button>();
        button.Colors = button.Colors with { Disabled = disabledTint };
        var face = Ui.Picture(panel.Transform, "Face", DiceArt.Neutral, new Vector2(0, 4), new Vector2(118));
        var faceButton = face.GameObject.AddComponent<Button>();
        faceButton.Colors = button.Colors;
        var hint = Ui.Picture(panel.Transform, "Hint", Shapes.Ring(170, 8), Vector2.Zero, new Vector2(170));
        hint.Color = Palette.Yellow;
        hint.RaycastTarget = false;
        hint.GameObject.SetActive(false);

        var dice = panel.GameObject.AddComponent<RollingDice>();
        dice.animator = RollingAnimation(panel.Transform, face);
        dice.numberedSpriteHolder = face;
        dice.numberedSprites = DiceArt.Faces;
        dice.defaultDiceSprite = DiceArt.Neutral;
        dice.defaultImage = DiceArt.Panel(Palette.Disabled);
        dice.OriginalSprite = DiceArt.Panel(paint);
        // Nobody may tap the dice before the turn cycle opens a roll for a person.
        button.Interactable = false;
        faceButton.Interactable = false;
        return dice;
    }

    private static void BindTaps(RollingDice dice)
    {
        dice.GetComponent<Button>()!.OnClick.AddListener(dice.RollDice);
        dice.numberedSpriteHolder!.GetComponent<Button>()!.OnClick.AddListener(dice.RollDice);
    }

    // Forwards the clip brings the object from its rest (smaller or dimmer, stepped back) to full size and colour;
    // backwards it takes it back to rest.
    private static void AddShow(GameObject target, Action<GameObject> toRest, Func<GameObject, Tween> toShown) =>
        target.AddComponent<Animator>().Add(new AnimationClip(GameManager.ShowClip, go =>
        {
            toRest(go);
            return [toShown(go)];
        }));

    // The face tumbles and flickers through the numbers while enabled, and rests upright. The animation lives on an
    // object of its own, so the face keeps its own animator for the cash match's step forward and back.
    private static Animator RollingAnimation(Transform panel, Image face)
    {
        var roller = Ui.Child(panel, "Roller", Vector2.Zero, Vector2.Zero);
        var animator = roller.AddComponent<Animator>();
        animator.Add(new AnimationClip("roll", _ =>
        [
            face.Transform.TweenRotation(360, 0.3f).SetEase(Ease.Linear).SetLoops(-1),
            face.Transform.TweenScale(0.82f, 0.15f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
            face.TweenFloat(() => 0, v => face.Sprite = DiceArt.Faces[(int)v % DiceArt.Faces.Length], DiceArt.Faces.Length, 0.9f)
                .SetEase(Ease.Linear).SetLoops(-1),
        ], _ =>
        {
            face.Transform.LocalRotation = 0;
            face.Transform.LocalScale = Vector3.One;
        }));
        animator.DefaultClip = "roll";
        animator.Enabled = false;
        return animator;
    }
}
