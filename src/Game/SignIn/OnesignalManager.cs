namespace Marrowdice.Game.SignIn;

/// <summary>The push-notification holder: one for the whole run, carrying an identifier that no service fills yet.</summary>
public sealed class OnesignalManager : Behaviour
{
    /// <summary>The push service's identifier of this player; nothing sets it.</summary>
    public string onesignalId = "";

    /// <summary>The live holder: the known one, one found among the loaded objects, or a new one.</summary>
    public static OnesignalManager Instance
    {
        get => SingleInstance<OnesignalManager>.FindOrCreate(() => new GameObject("OnesignalManager").AddComponent<OnesignalManager>());
    }

    protected override void Awake() => SingleInstance<OnesignalManager>.Claim(this);
}
