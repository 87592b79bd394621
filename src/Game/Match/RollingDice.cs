using Marrowdice.Game.Board;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.MatchUi;
using Marrowdice.Rules;

namespace Marrowdice.Game.Match;

/// <summary>
/// A dice on the board: the player's tap and roll, the fair draw, the rule that decides which pieces may move,
/// and the computer seats' whole turn. Its first child is the face, its second the hint of a cash match.
/// </summary>
public sealed partial class RollingDice : Behaviour
{
    public const float RollSeconds = 0.9f;
    public const float PassSeconds = 0.3f;

    private static readonly Color LocalDisabledGrey = new(0.78431374f, 0.78431374f, 0.78431374f, 1f);

    public PathObjectsParent? pathObjectsParent;
    public Animator? animator;
    public int numberGot;
    public Image? numberedSpriteHolder;
    public Sprite[] numberedSprites = [];
    public PlayerPiece[] playerPieces = [];
    public Sprite? defaultImage;
    public Sprite? OriginalSprite;
    public Sprite? defaultDiceSprite;
    public bool canDiceRoll = true;
    public int diceMaxRoll;

    private Button? DiceButton => GetComponent<Button>();
    private GameObject? Face => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
    private GameObject? Hint => Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;

    /// <summary>The player taps the dice or its face.</summary>
    public void RollDice()
    {
        if (!canDiceRoll) return;
        // A followed match's roll is the authority's: it is asked now, and the face waits for its number. Before
        // the first turn there is nothing to roll.
        if (MatchFollower.Current is { } following)
        {
            if (!following.Started) return;
            following.Authority.Roll();
        }
        SoundManager.Instance.DiceSoundPlay();
        StartCoroutine(rollDiceAnim());
    }

    /// <summary>Gives the dice's seat a roll: the first of its turn or an extra one.</summary>
    public void canTurnAgain()
    {
        canDiceRoll = true;
        SetTappable(true);
        if (!GameManager.playingWithBots) return;
        GameManager.gm.handyAnimationTurnOnOff(true);
        if (!GameManager.onlineMultiPlay) return;
        GameManager.gm.ResetCountDown();
        Hint?.SetActive(true);
        SetBackground(OriginalSprite);
        Face?.SetActive(true);
    }

    /// <summary>Cash matches: the seat's countdown ran out, so its roll is taken away.</summary>
    public void TurnMiss()
    {
        if (!GameManager.onlineMultiPlay) return;
        canDiceRoll = false;
        if (!GameManager.playingWithBots) return;
        SetTappable(false);
        Hint?.SetActive(false);
    }

    /// <summary>The background of a dice that is not in play, its face hidden.</summary>
    public void SetDefaultImageDice()
    {
        SetBackground(defaultImage);
        Face?.SetActive(false);
    }

    /// <summary>The match is over: a roll under way stops, and the dice stops spinning.</summary>
    public void StopRolling()
    {
        StopAllCoroutines();
        IsRolling = false;
        if (animator.IsAlive()) animator.Enabled = false;
    }

    /// <summary>Cash matches: the face shows the neutral picture again.</summary>
    public void SetOriginalSprite()
    {
        if (GameManager.onlineMultiPlay && numberedSpriteHolder.IsAlive()) numberedSpriteHolder.Sprite = defaultDiceSprite;
    }

    /// <summary>The player's roll: 0.9 s of rolling, the draw, then one move at once, a choice, or the turn passed.</summary>
    public IEnumerator rollDiceAnim()
    {
        var gm = GameManager.gm;
        var seat = gm.currentTurnIndex;
        gm.handyAnimationTurnOnOff(false);
        canDiceRoll = false;
        if (GameManager.playingWithBots)
        {
            SetTappable(false);
            if (GameManager.onlineMultiPlay) Hint?.SetActive(false);
        }
        else if (DiceButton is { } button)
        {
            button.Colors = button.Colors with { Disabled = LocalDisabledGrey };
            button.Interactable = false;
        }
        yield return Roll();
        if (gm.currentTurnIndex != seat) yield break;
        if (MatchFollower.Current is { } following)
        {
            // The dice spins on until the number has come.
            SetSpinning(true);
            yield return new WaitUntil(() => following.IsHead(EventKind.Rolled, seat) || following.TurnTakenAway(seat) || GameManager.gameEnd || gm.currentTurnIndex != seat);
            SetSpinning(false);
            if (!following.IsHead(EventKind.Rolled, seat) || GameManager.gameEnd || gm.currentTurnIndex != seat) yield break;
            Draw(following.Take().Value - 1);
        }
        else
        {
            Draw(Rng.Range(0, 6));
        }
        var first = GameManager.playingWithBots ? 0 : 4 * seat;
        var candidates = playerPieces.Skip(first).Take(first >= 12 ? playerPieces.Length : 4);
        var movable = MovablePieces(candidates, seat);
        foreach (var piece in movable) piece.ShowSelectable(true);
        if (movable.Count == 1)
        {
            // One piece to move moves by itself, at the authority too: nothing is sent.
            movable[0].MakeMove(tapped: false);
            yield break;
        }
        if (movable.Count > 1) yield break;
        yield return new WaitForSeconds(Pace.Seconds(PassSeconds));
        if (GameManager.onlineMultiPlay) SetDefaultImageDice();
        gm.changeTurn();
    }

    /// <summary>The movable rule: a six leaves home; otherwise the roll must not carry a piece past its finish. A third six moves nothing, nor does a piece on its way home.</summary>
    private List<PlayerPiece> MovablePieces(IEnumerable<PlayerPiece> candidates, int seat)
    {
        var movable = new List<PlayerPiece>();
        if (diceMaxRoll >= 3)
        {
            MatchEvents.RaiseForfeit(seat);
            return movable;
        }
        foreach (var piece in candidates)
        {
            if (!piece.IsAlive()) continue;
            // A captured piece still on its way home is neither on the board nor at home yet.
            if ((piece.inHome && numberGot != 6) || piece.IsWalkingHome)
            {
                piece.moveNow = false;
                continue;
            }
            if (!piece.inHome && piece.numberOfStepsAlreadyMoved + numberGot > BoardLayout.PathLength) continue;
            piece.moveNow = true;
            movable.Add(piece);
        }
        return movable;
    }

    /// <summary>True while the dice spins.</summary>
    internal bool IsRolling { get; private set; }

    private IEnumerator Roll()
    {
        SetSpinning(true);
        yield return new WaitForSeconds(Pace.Seconds(RollSeconds));
        SetSpinning(false);
    }

    private void SetSpinning(bool spinning)
    {
        IsRolling = spinning;
        if (!animator.IsAlive()) return;
        animator.Speed = Pace.Factor;
        animator.Enabled = spinning;
    }

    /// <summary>Shows a roll (1 to 6) on the face without rolling, as a continued match's dice was left.</summary>
    public void ShowRoll(int roll)
    {
        if (roll is < 1 or > 6) return;
        if (numberedSpriteHolder.IsAlive() && roll - 1 < numberedSprites.Length) numberedSpriteHolder.Sprite = numberedSprites[roll - 1];
        numberGot = roll;
    }

    private void Draw(int face)
    {
        ShowRoll(face + 1);
        GameManager.gm.numOfStepsToMove = numberGot;
        if (numberGot == 6) diceMaxRoll++;
        Dice.DiceTally.Record(GameManager.gm.currentTurnIndex, numberGot, GameManager.onlineMultiPlay);
    }

    private void SetTappable(bool tappable)
    {
        if (DiceButton is { } button) button.Interactable = tappable;
        if (Face?.GetComponent<Button>() is { } face && GameManager.playingWithBots) face.Interactable = tappable;
    }

    private void SetBackground(Sprite? sprite)
    {
        if (GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
