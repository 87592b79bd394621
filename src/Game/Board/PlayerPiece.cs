using Marrowdice.Engine.Physics;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;

namespace Marrowdice.Game.Board;

/// <summary>
/// One piece of a seat: its progress along its colour's path, its protection, and its moves. A person's move
/// and a computer seat's move share one walk; they differ in the path they choose and in how they roll again.
/// </summary>
public abstract partial class PlayerPiece : Behaviour
{
    public const float StepSeconds = 0.2f;

    /// <summary>How much larger a piece the roll may move grows at the top of its pulse.</summary>
    public const float PulseScale = 1.18f;

    public int myTurnIndex;
    public bool inHome;
    public bool inWin;
    public bool moveNow;
    public bool cannotKill;
    public bool killedOne;
    public int numOfStepsToMove;
    public int numberOfStepsAlreadyMoved;
    public int commonPointNum = -1;
    public PathObjectsParent? pathsParent;
    public RollingDice? rollingDice;
    public Vector3 initPosition;
    public Vector3 beforeAnimationScale = Vector3.One;
    public Prefab? ghostSteps;
    public Prefab? bombObject;
    public int killedScore;

    /// <summary>The piece's contact area.</summary>
    public Collider2D? contactArea;

    // Only the piece whose move is ending captures: a sharing square's new layout can bring resting pieces into
    // a fresh overlap when another piece leaves, and a resting piece of the seat on turn must not capture then.
    private bool _comingToRest;
    private bool _walkingHome;
    private Tween? _pulse;
    // The tween carrying the piece now: a step of its walk, its way home, or a shared square's layout.
    private Tween? _move;
    private Tween? _layoutScale;

    protected override void Awake() => pathsParent ??= FindObjectOfType<PathObjectsParent>();

    public int GetStepsAlreadyMoved() => numberOfStepsAlreadyMoved;

    /// <summary>True while a captured piece walks back to its home area.</summary>
    internal bool IsWalkingHome => _walkingHome;

    /// <summary>The seat's four pieces: the children of this piece's group, in child order.</summary>
    public PlayerPiece[] SeatPieces()
    {
        var group = Transform.Parent;
        if (group is null) return [this];
        return group.Children.Select(c => c.GameObject.GetComponent<PlayerPiece>()).OfType<PlayerPiece>().ToArray();
    }

    /// <summary>Starts a person's move of this piece with the current roll: the person tapped it.</summary>
    public void MakeMove() => MakeMove(tapped: true);

    /// <summary>Starts a person's move; a tapped one of a followed match is sent to its authority.</summary>
    public void MakeMove(bool tapped)
    {
        var gm = GameManager.gm;
        if (!gm.IsAlive()) return;
        numOfStepsToMove = gm.numOfStepsToMove;
        if ((inHome && numOfStepsToMove != 6) || myTurnIndex != gm.currentTurnIndex || !moveNow) return;
        if (tapped && MatchFollower.Current is { } following) following.Authority.Move(Array.IndexOf(SeatPieces(), this));
        if (GameManager.onlineMultiPlay) gm.stopCountdown();
        StartCoroutine(MoveSteps_Enum());
    }

    /// <summary>Starts a computer seat's move of this piece with the current roll.</summary>
    public void MakeMoveBot(int colorPath)
    {
        var gm = GameManager.gm;
        if (!gm.IsAlive()) return;
        // Unlike a person's move, the countdown stops before the checks.
        if (GameManager.onlineMultiPlay) gm.stopCountdown();
        numOfStepsToMove = gm.numOfStepsToMove;
        if ((inHome && numOfStepsToMove != 6) || myTurnIndex != gm.currentTurnIndex || !moveNow) return;
        StartCoroutine(MoveSteps_Enum_Bot(colorPath));
    }

    /// <summary>Ends the selectable state of the whole seat.</summary>
    public void MakeMoveStop()
    {
        foreach (var piece in SeatPieces())
        {
            piece.moveNow = false;
            piece.ShowSelectable(false);
        }
    }

    /// <summary>Shows or hides the highlight and the pulse that mark a piece the roll may move.</summary>
    public void ShowSelectable(bool selectable)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(selectable);
        _pulse?.Kill();
        _pulse = null;
        if (selectable)
        {
            beforeAnimationScale = Transform.LocalScale;
            _pulse = Transform.TweenScale(beforeAnimationScale * PulseScale, 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        else
        {
            Transform.LocalScale = beforeAnimationScale;
        }
    }

    /// <summary>True while the selectable highlight is shown.</summary>
    public bool IsHighlighted => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf;

    /// <summary>Replaces the tweens of the sharing layout and the scale the pulse returns to.</summary>
    internal void SetLayout(Tween? move, Tween scale, float restScale)
    {
        if (move is not null) _move?.Kill();
        _layoutScale?.Kill();
        _move = move ?? _move;
        _layoutScale = scale;
        beforeAnimationScale = new Vector3(restScale);
    }

    public IEnumerator MoveSteps_Enum() => Walk(PathFor(GameManager.gm.currentTurnIndex), RollAgainAsPerson);

    public IEnumerator MoveSteps_Enum_Bot(int colorPath) => Walk(PathFor(colorPath), () => RollAgainAsBot(colorPath));

    private PathPoint[] PathFor(int seat) => pathsParent?.PathOf(seat) ?? [];

    private void RollAgainAsPerson()
    {
        MatchEvents.RaiseExtraRoll(myTurnIndex);
        MatchFollower.Current?.SceneOpened(myTurnIndex);
        rollingDice?.canTurnAgain();
        killedOne = false;
        var haptics = World.Current.Platform.Haptics;
        if (GameManager.onlineMultiPlay && inWin && haptics.IsSupported) haptics.Emphasis(1f, 0f);
    }

    private void RollAgainAsBot(int colorPath)
    {
        MatchEvents.RaiseExtraRoll(myTurnIndex);
        MatchFollower.Current?.SceneOpened(myTurnIndex);
        var pieces = SeatPieces();
        var haptics = World.Current.Platform.Haptics;
        if (GameManager.onlineMultiPlay)
        {
            GameManager.gm.ResetCountDown();
            if (inWin && haptics.IsSupported) haptics.Play(Engine.Platform.HapticPreset.Success);
        }
        if (rollingDice.IsAlive()) StartCoroutine(rollingDice.rollDiceForBot(pieces, colorPath));
        killedOne = false;
    }

    private static SoundManager Sound => SoundManager.Instance;
}
