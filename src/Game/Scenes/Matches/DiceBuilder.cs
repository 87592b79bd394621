using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>Builds the shared dice: its panel, its face with the rolling animation, and the cash match's hint.</summary>
internal static class DiceBuilder
{
    public static RollingDice Build(Transform holder, Vector3 position, Sprite background, Color disabledTint, bool computer)
    {
        var panel = Ui.Picture(holder, "Dice", background, new Vector2(position.X, position.Y), new Vector2(150));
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
        dice.animator = RollingAnimation(face);
        dice.numberedSpriteHolder = face;
        dice.numberedSprites = DiceArt.Faces;
        dice.defaultDiceSprite = DiceArt.Neutral;
        dice.defaultImage = DiceArt.Panel(Palette.Disabled);
        dice.OriginalSprite = DiceArt.Panel(Palette.Yellow);
        button.OnClick.AddListener(dice.RollDice);
        faceButton.OnClick.AddListener(dice.RollDice);
        // Nobody may tap the dice before the turn cycle opens a roll for a person; in a local match every turn opens one.
        button.Interactable = false;
        faceButton.Interactable = !computer;
        return dice;
    }

    // The face tumbles and flickers through the numbers while enabled, and rests upright.
    private static Animator RollingAnimation(Image face)
    {
        var animator = face.GameObject.AddComponent<Animator>();
        animator.Add(new AnimationClip("roll", go =>
        [
            go.Transform.TweenRotation(360, 0.3f).SetEase(Ease.Linear).SetLoops(-1),
            go.Transform.TweenScale(0.82f, 0.15f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
            face.TweenFloat(() => 0, v => face.Sprite = DiceArt.Faces[(int)v % DiceArt.Faces.Length], DiceArt.Faces.Length, 0.9f)
                .SetEase(Ease.Linear).SetLoops(-1),
        ], go =>
        {
            go.Transform.LocalRotation = 0;
            go.Transform.LocalScale = Vector3.One;
        }));
        animator.DefaultClip = "roll";
        animator.Enabled = false;
        return animator;
    }
}
