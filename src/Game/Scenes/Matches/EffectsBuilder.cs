using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>Builds the match's effects: the pointing hand, the confetti, the reaction pictures and their places.</summary>
internal static class EffectsBuilder
{
    private const int ConfettiBits = 44;

    /// <summary>The hand that points at the player's dice, bobbing while shown.</summary>
    public static GameObject Hand(Transform canvas, Vector2 dice)
    {
        var rest = dice + new Vector2(86, -112);
        var hand = Ui.Picture(canvas, "Hand", MatchIcons.Hand, rest, new Vector2(96, 120));
        hand.RaycastTarget = false;
        hand.Transform.LocalRotation = 30;
        var bob = hand.GameObject.AddComponent<Animator>();
        bob.Add(new AnimationClip("point", go => [go.Transform.TweenLocalMove(new Vector3(rest + new Vector2(-14, 22), 0), 0.45f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)],
            go => go.Transform.LocalPosition = new Vector3(rest, 0)));
        bob.DefaultClip = "point";
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    /// <summary>Paper bits that fall across the screen when a piece reaches its finish ("confetti").</summary>
    public static Animator Confetti(Transform canvas)
    {
        var holder = Ui.Child(canvas, "Confetti", Vector2.Zero, Vector2.Zero);
        Color[] colors = [Palette.Yellow, Palette.Green, Palette.Blue, Palette.Red, Palette.Accent, Color.White];
        var bits = new Image[ConfettiBits];
        for (var i = 0; i < bits.Length; i++)
        {
            bits[i] = Ui.Box(holder.Transform, $"Bit {i}", Vector2.Zero, new Vector2(18 + i % 3 * 6, 30 - i % 4 * 4), colors[i % colors.Length], 4);
            bits[i].RaycastTarget = false;
            bits[i].GameObject.SetActive(false);
        }
        var animator = holder.AddComponent<Animator>();
        animator.Add(new AnimationClip("confetti", _ => bits.SelectMany((bit, i) => Fall(bit, i)).ToList()));
        return animator;
    }

    /// <summary>The reaction templates: hurt (0), triumphant (1), happy (2), popping up and floating away.</summary>
    public static Prefab[] Emojis() => Enumerable.Range(0, 3).Select(type => new Prefab($"emoji {type}", parent =>
    {
        var image = Ui.Picture(parent!, "Emoji", MatchIcons.Emoji(type), Vector2.Zero, new Vector2(110));
        image.RaycastTarget = false;
        image.Transform.LocalScale = new Vector3(0.2f);
        image.Transform.TweenScale(1, 0.35f).SetEase(Ease.OutBack);
        image.Transform.TweenLocalMove(new Vector3(0, 90, 0), 2.3f).SetDelay(0.2f).SetEase(Ease.OutSine);
        return image.GameObject;
    })).ToArray();

    /// <summary>Where each seat's reactions appear: above its avatar.</summary>
    public static Transform[] EmojiHolders(Transform canvas) => Enumerable.Range(0, 4)
        .Select(seat => Ui.Child(canvas, $"Emoji place {seat}", SeatPanelBuilder.PanelCentre(seat) + new Vector2(seat is 0 or 1 ? 10 : -10, 120), Vector2.Zero).Transform)
        .ToArray();

    // Each bit starts above the screen at its own place and falls, turning, with a pseudo-random spread.
    private static IEnumerable<Tween> Fall(Image bit, int i)
    {
        var x = (i * 0.618034f % 1f) * 1000 - 500;
        var delay = i % 7 * 0.08f;
        var seconds = 1.6f + i % 5 * 0.2f;
        bit.GameObject.SetActive(true);
        bit.Transform.LocalPosition = new Vector3(x, 1000 + i % 6 * 40, 0);
        bit.Transform.LocalRotation = i * 37;
        yield return bit.Transform.TweenLocalMove(new Vector3(x + (i % 2 == 0 ? 120 : -120), -1050, 0), seconds).SetDelay(delay).SetEase(Ease.InQuad)
            .OnComplete(() => bit.GameObject.SetActive(false));
        yield return bit.Transform.TweenRotation(i * 37 + (i % 2 == 0 ? 540 : -540), seconds).SetDelay(delay).SetEase(Ease.Linear);
    }
}
